namespace Pavo.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the instanced, lit shader. Each instance brings its own world
/// transform (4 attribute slots from <see cref="TransformLocation"/>) and colour, which tints
/// the mesh's vertex colours as far as their alpha says (see <see cref="MeshData"/>); lighting
/// is one directional light (Lambert) plus a flat ambient term, computed in world space.
/// The instance attributes sit at fixed locations above the ones Raylib binds for meshes
/// (0-8), so a mesh's own buffers never collide with them.
/// </summary>
public static class InstancedLitShaderSource
{
    public const int TransformLocation = 9;
    public const int ColorLocation = 13;

    public static string Vertex { get; } = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = {{TransformLocation}}) in mat4 instanceTransform;
        layout(location = {{ColorLocation}}) in vec4 instanceColor;

        uniform mat4 mvp;

        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            mat3 basis = mat3(instanceTransform);
            // Dividing by the squared axis scales turns the basis into its inverse transpose
            // (for rotation with scale), which keeps normals right under uneven scaling.
            vec3 inverseScale2 = 1.0 / vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal * inverseScale2);
            // The vertex colour's alpha is how far the instance colour tints this vertex.
            vec3 tinted = vertexColor.rgb * instanceColor.rgb;
            fragColor = vec4(mix(vertexColor.rgb, tinted, vertexColor.a), instanceColor.a);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public static string Fragment { get; } = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec4 colDiffuse;
        // Direction the light travels, normalised, in world space.
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        out vec4 finalColor;

        void main()
        {
            float lambert = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec4 albedo = fragColor * colDiffuse;
            finalColor = vec4(albedo.rgb * (ambientColor + lightColor * lambert), albedo.a);
        }
        """;

    /// <summary>
    /// The same shader for meshes with texture coordinates: the material's albedo texture
    /// (texture0) multiplies the colour. Only textured batches use it, so the crowd's fragments
    /// pay for no texture read.
    /// </summary>
    public static string TexturedVertex { get; } = Edit(Edit(Edit(Vertex,
        "in vec4 vertexColor;", "in vec4 vertexColor;\n    in vec2 vertexTexCoord;"),
        "out vec4 fragColor;", "out vec4 fragColor;\n    out vec2 fragTexCoord;"),
        "gl_Position =", "fragTexCoord = vertexTexCoord;\n        gl_Position =");

    public static string TexturedFragment { get; } = Edit(Edit(Fragment,
        "in vec4 fragColor;", "in vec4 fragColor;\n    in vec2 fragTexCoord;\n    uniform sampler2D texture0;"),
        "vec4 albedo = fragColor * colDiffuse;", "vec4 albedo = fragColor * colDiffuse * texture(texture0, fragTexCoord);");

    // The textured sources are the plain ones with a few lines added; a line that moved is a build fault, not a blank mesh.
    private static string Edit(string source, string line, string replacement) =>
        source.Contains(line, StringComparison.Ordinal)
            ? source.Replace(line, replacement, StringComparison.Ordinal)
            : throw new InvalidOperationException($"the lit shader no longer has the line '{line}' that the textured one extends");
}
