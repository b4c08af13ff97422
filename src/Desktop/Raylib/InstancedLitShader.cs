using System.Numerics;
using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// The instanced, lit shader loaded into the GPU, with the material that instanced batches
/// draw with. Needs an open window. One instance serves any number of batches. The textured
/// kind also multiplies by the material's albedo texture, which each textured batch sets.
/// </summary>
public sealed class InstancedLitShader : IDisposable
{
    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientColorLocation;
    private Material _material;
    private bool _disposed;

    public unsafe InstancedLitShader(bool textured = false)
    {
        Shader shader = textured
            ? Raylib.LoadShaderFromMemory(InstancedLitShaderSource.TexturedVertex, InstancedLitShaderSource.TexturedFragment)
            : Raylib.LoadShaderFromMemory(InstancedLitShaderSource.Vertex, InstancedLitShaderSource.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the instanced lit shader did not compile or link; Raylib's log above has the driver's message");

        int transform = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        int color = Raylib.GetShaderLocationAttrib(shader, "instanceColor");
        if (transform != InstancedLitShaderSource.TransformLocation || color != InstancedLitShaderSource.ColorLocation)
        {
            Raylib.UnloadShader(shader);
            throw new InvalidOperationException(
                $"the instanced lit shader's instance attributes are at {transform} and {color}, expected "
                + $"{InstancedLitShaderSource.TransformLocation} and {InstancedLitShaderSource.ColorLocation}");
        }
        // DrawMeshInstanced feeds the per-instance matrices to the attribute named by this slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = transform;

        _lightDirectionLocation = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColorLocation = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColorLocation = Raylib.GetShaderLocation(shader, "ambientColor");

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        SetLight(new Vector3(-0.4f, -1f, 0.6f), new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0.3f, 0.32f, 0.38f));
    }

    internal Material Material
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _material;
        }
    }

    /// <summary>
    /// Sets the directional light: <paramref name="direction"/> is the way the light travels
    /// (world space, any length); colours are linear 0..1 factors.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 lightColor, Vector3 ambientColor)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (direction.LengthSquared() < 1e-12f)
            throw new ArgumentException("the light needs a direction", nameof(direction));
        Shader shader = _material.Shader;
        Raylib.SetShaderValue(shader, _lightDirectionLocation, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColorLocation, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientColorLocation, ambientColor, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Unloads the shader and the material's map table; the default texture stays.
        Raylib.UnloadMaterial(_material);
    }
}
