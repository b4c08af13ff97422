using System.Numerics;
using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// An indexed triangle mesh in managed memory, ready to upload. Triangles are wound so that
/// (b - a) × (c - a) points out of the surface, as Raylib's generated meshes are.
/// </summary>
/// <remarks>
/// Vertex colours are optional (white when absent). In the instanced lit shader a vertex
/// colour's alpha says how far the instance colour tints that vertex: 255 takes the
/// instance colour (times the vertex colour), 0 keeps the vertex colour as it is. So one
/// mesh can hold a tinted body and an untinted head, and a crowd is one instance per runner.
/// </remarks>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors = null, Vector2[]? texCoords = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"{positions.Length} vertices do not fit 16-bit indices", nameof(positions));
        if (normals.Length != positions.Length)
            throw new ArgumentException($"{normals.Length} normals for {positions.Length} positions", nameof(normals));
        if (colors is not null && colors.Length != positions.Length)
            throw new ArgumentException($"{colors.Length} colours for {positions.Length} positions", nameof(colors));
        if (texCoords is not null && texCoords.Length != positions.Length)
            throw new ArgumentException($"{texCoords.Length} texture coordinates for {positions.Length} positions", nameof(texCoords));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (ushort index in indices)
        {
            if (index >= positions.Length)
                throw new ArgumentException($"index {index} is past the {positions.Length} vertices", nameof(indices));
        }
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        TexCoords = texCoords;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    /// <summary>One colour per vertex, or null for white.</summary>
    public Color[]? Colors { get; }

    /// <summary>One texture coordinate per vertex, or null for none (all zero).</summary>
    public Vector2[]? TexCoords { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A copy with every vertex coloured <paramref name="color"/>.</summary>
    public MeshData WithColor(Color color) =>
        new(Positions, Normals, Indices, Enumerable.Repeat(color, VertexCount).ToArray(), TexCoords);

    /// <summary>
    /// A copy moved by <paramref name="transform"/> (a System.Numerics matrix). A transform
    /// that mirrors would turn the faces inside out, so it is refused.
    /// </summary>
    public MeshData Transformed(in Matrix4x4 transform)
    {
        if (!Matrix4x4.Invert(transform, out Matrix4x4 inverse))
            throw new ArgumentException("the transform cannot be inverted", nameof(transform));
        if (transform.GetDeterminant() < 0f)
            throw new ArgumentException("the transform mirrors the mesh, which would turn its faces inside out", nameof(transform));
        Matrix4x4 normalTransform = Matrix4x4.Transpose(inverse);
        var positions = new Vector3[VertexCount];
        var normals = new Vector3[VertexCount];
        for (int i = 0; i < VertexCount; i++)
        {
            positions[i] = Vector3.Transform(Positions[i], transform);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(Normals[i], normalTransform));
        }
        return new MeshData(positions, normals, Indices, Colors, TexCoords);
    }

    /// <summary>One mesh holding all <paramref name="parts"/>; parts without colours are white. Texture coordinates are left out.</summary>
    public static MeshData Merge(params MeshData[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0)
            throw new ArgumentException("nothing to merge", nameof(parts));
        int vertexCount = parts.Sum(p => p.VertexCount);
        if (vertexCount > ushort.MaxValue + 1)
            throw new ArgumentException($"{vertexCount} vertices do not fit 16-bit indices", nameof(parts));

        var positions = new List<Vector3>(vertexCount);
        var normals = new List<Vector3>(vertexCount);
        var colors = new List<Color>(vertexCount);
        var indices = new List<ushort>(parts.Sum(p => p.Indices.Length));
        bool anyColors = parts.Any(p => p.Colors is not null);
        foreach (MeshData part in parts)
        {
            int offset = positions.Count;
            positions.AddRange(part.Positions);
            normals.AddRange(part.Normals);
            colors.AddRange(part.Colors ?? Enumerable.Repeat(Color.White, part.VertexCount));
            foreach (ushort index in part.Indices)
                indices.Add((ushort)(index + offset));
        }
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray(), anyColors ? colors.ToArray() : null);
    }
}
