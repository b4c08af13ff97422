using System.Numerics;
using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>Moves managed meshes into Raylib. Needs an open window.</summary>
public static class RaylibMeshes
{
    /// <summary>
    /// Copies <paramref name="data"/> into a Raylib mesh and uploads it to the GPU. The caller
    /// owns the result and unloads it with <c>Raylib.UnloadMesh</c> (or hands it to a batch).
    /// </summary>
    public static unsafe Mesh Upload(MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Always a colour buffer: the instanced shader reads one, and a missing buffer leaves
        // the attribute at whatever value the context last had.
        mesh.AllocColors();

        new ReadOnlySpan<Vector3>(data.Positions).CopyTo(new Span<Vector3>(mesh.Vertices, data.VertexCount));
        new ReadOnlySpan<Vector3>(data.Normals).CopyTo(new Span<Vector3>(mesh.Normals, data.VertexCount));
        var texCoords = new Span<Vector2>(mesh.TexCoords, data.VertexCount);
        if (data.TexCoords is null)
            texCoords.Clear();
        else
            new ReadOnlySpan<Vector2>(data.TexCoords).CopyTo(texCoords);
        var colors = new Span<Color>(mesh.Colors, data.VertexCount);
        if (data.Colors is null)
            colors.Fill(Color.White);
        else
            new ReadOnlySpan<Color>(data.Colors).CopyTo(colors);
        new ReadOnlySpan<ushort>(data.Indices).CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));

        Raylib.UploadMesh(ref mesh, false);
        if (mesh.VaoId == 0)
        {
            Raylib.UnloadMesh(mesh);
            throw new InvalidOperationException("the GPU refused the mesh (no vertex array object); is a window open?");
        }
        return mesh;
    }
}
