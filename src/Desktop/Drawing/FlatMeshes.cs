using System.Numerics;
using Pavo.Desktop.Rendering;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The built-in meshes that have flat faces (cube, cylinder, plane, quad, disc), as indexed
/// meshes for the instanced shader. Each face has its own vertices so its normal is sharp;
/// triangles are wound so that (b - a) × (c - a) points out of the face, as
/// <see cref="MeshData"/> expects.
/// </summary>
internal static class FlatMeshes
{
    /// <summary>A cube one unit across, centred on the origin.</summary>
    public static MeshData Cube()
    {
        var mesh = new Builder();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes in the face's plane whose cross product is the normal.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            mesh.Quad(normal * 0.5f, u * 0.5f, v * 0.5f, normal);
        }
        return mesh.Build();
    }

    /// <summary>A plane <paramref name="size"/> across lying on y = 0, facing up.</summary>
    public static MeshData Plane(float size) =>
        new Builder().Quad(Vector3.Zero, Vector3.UnitZ * (size / 2f), Vector3.UnitX * (size / 2f), Vector3.UnitY).Build();

    /// <summary>A unit quad on z = 0 facing -z (seen from a camera behind it that looks along +z).</summary>
    public static MeshData Quad() =>
        new Builder().Quad(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ).Build();

    /// <summary>A disc of radius 0.5 on y = 0, facing up.</summary>
    public static MeshData Disc(int slices = 24)
    {
        var mesh = new Builder();
        int centre = mesh.Vertex(Vector3.Zero, Vector3.UnitY);
        int first = mesh.Count;
        for (int i = 0; i < slices; i++)
            mesh.Vertex(Ring(i, slices, 0.5f, 0f), Vector3.UnitY);
        for (int i = 0; i < slices; i++)
            mesh.Triangle(centre, first + (i + 1) % slices, first + i, Vector3.UnitY);
        return mesh.Build();
    }

    /// <summary>A cylinder two units tall and one across, centred on the origin, with flat caps.</summary>
    public static MeshData Cylinder(int slices = 16)
    {
        var mesh = new Builder();
        // The side: smooth, one ring at each end.
        int bottom = mesh.Count;
        for (int i = 0; i < slices; i++)
        {
            var p = Ring(i, slices, 0.5f, -1f);
            mesh.Vertex(p, Vector3.Normalize(new Vector3(p.X, 0f, p.Z)));
        }
        int top = mesh.Count;
        for (int i = 0; i < slices; i++)
        {
            var p = Ring(i, slices, 0.5f, 1f);
            mesh.Vertex(p, Vector3.Normalize(new Vector3(p.X, 0f, p.Z)));
        }
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            var outward = Ring(i, slices, 1f, 0f);
            mesh.Triangle(bottom + i, top + i, top + j, outward);
            mesh.Triangle(bottom + i, top + j, bottom + j, outward);
        }
        // The caps, each with its own flat normal.
        foreach (float y in new[] { -1f, 1f })
        {
            var normal = new Vector3(0f, y, 0f);
            int centre = mesh.Vertex(normal, normal);
            int first = mesh.Count;
            for (int i = 0; i < slices; i++)
                mesh.Vertex(Ring(i, slices, 0.5f, y), normal);
            for (int i = 0; i < slices; i++)
                mesh.Triangle(centre, first + i, first + (i + 1) % slices, normal);
        }
        return mesh.Build();
    }

    private static Vector3 Ring(int i, int slices, float radius, float y)
    {
        float a = MathF.Tau * i / slices;
        return new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle, wound so that it faces <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var facing = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(facing, outward) < 0f)
                (b, c) = (c, b);
            _indices.AddRange([(ushort)a, (ushort)b, (ushort)c]);
        }

        /// <summary>A rectangle around <paramref name="centre"/> spanning ±u and ±v, facing <paramref name="normal"/>.</summary>
        public Builder Quad(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
        {
            int a = Vertex(centre - u - v, normal);
            int b = Vertex(centre + u - v, normal);
            int c = Vertex(centre + u + v, normal);
            int d = Vertex(centre - u + v, normal);
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
            return this;
        }

        public MeshData Build() => new([.. _positions], [.. _normals], [.. _indices]);
    }
}
