using System.Numerics;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// Small indexed, smooth-shaded meshes for crowds: each vertex is shared by its neighbours,
/// so a software renderer transforms it once (Raylib's generated meshes repeat a vertex for
/// every triangle that uses it). Both shapes stand on the y axis, centred on the origin.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A capsule of the given total <paramref name="height"/> (caps included).</summary>
    public static MeshData Capsule(float radius, float height, int slices = 12, int capSegments = 3)
    {
        if (!(radius > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        if (!(height >= 2f * radius))
            throw new ArgumentOutOfRangeException(nameof(height), height, "a capsule is at least as tall as its width");
        if (capSegments < 1)
            throw new ArgumentOutOfRangeException(nameof(capSegments), capSegments, "a cap needs at least one segment");

        float half = height / 2f - radius;
        var profile = new List<ProfilePoint>();
        AddArc(profile, radius, -half, -90f, 0f, capSegments);
        // With no straight part the two equators coincide; keep one.
        AddArc(profile, radius, half, 0f, 90f, capSegments, skipFirst: half == 0f);
        return Lathe(profile, slices);
    }

    public static MeshData Sphere(float radius, int slices = 12, int rings = 8)
    {
        if (!(radius > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        if (rings < 2)
            throw new ArgumentOutOfRangeException(nameof(rings), rings, "a sphere needs at least two rings");

        var profile = new List<ProfilePoint>();
        AddArc(profile, radius, 0f, -90f, 90f, rings);
        return Lathe(profile, slices);
    }

    /// <summary>
    /// A sphere that carries a texture wrapped by longitude and latitude
    /// (<see cref="SphereTexture.Direction"/>): a grid of (<paramref name="rings"/> + 1) by
    /// (<paramref name="slices"/> + 1) vertices, the seam and the poles repeated so that each
    /// copy has its own texture coordinate.
    /// </summary>
    public static MeshData TexturedSphere(float radius, int slices = 32, int rings = 16)
    {
        if (!(radius > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        if (rings < 2)
            throw new ArgumentOutOfRangeException(nameof(rings), rings, "a sphere needs at least two rings");
        if (slices < 3)
            throw new ArgumentOutOfRangeException(nameof(slices), slices, "a sphere needs at least three slices");
        int columns = slices + 1;
        int vertexCount = (rings + 1) * columns;
        if (vertexCount > ushort.MaxValue + 1)
            throw new ArgumentOutOfRangeException(nameof(slices), slices, $"{vertexCount} vertices do not fit 16-bit indices");

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var texCoords = new Vector2[vertexCount];
        for (int ring = 0; ring <= rings; ring++)
        {
            float v = (float)ring / rings;
            for (int slice = 0; slice <= slices; slice++)
            {
                float u = (float)slice / slices;
                int i = ring * columns + slice;
                var direction = SphereTexture.Direction(u, v);
                positions[i] = direction * radius;
                normals[i] = direction;
                texCoords[i] = new Vector2(u, v);
            }
        }

        var indices = new List<ushort>(rings * slices * 6);
        for (int ring = 0; ring < rings; ring++)
        {
            for (int slice = 0; slice < slices; slice++)
            {
                // Ring 0 is the top; going along a ring turns from -x toward -z, so seen from
                // outside a -> d -> c and a -> c -> b run counter-clockwise. Next to a pole
                // one of the two triangles has no area and is left out.
                ushort a = (ushort)(ring * columns + slice), b = (ushort)((ring + 1) * columns + slice);
                ushort c = (ushort)((ring + 1) * columns + slice + 1), d = (ushort)(ring * columns + slice + 1);
                if (ring > 0)
                    indices.AddRange([a, d, c]);
                if (ring < rings - 1)
                    indices.AddRange([a, c, b]);
            }
        }
        return new MeshData(positions, normals, indices.ToArray(), texCoords: texCoords);
    }

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    private static void AddArc(List<ProfilePoint> profile, float radius, float centreY, float fromDegrees, float toDegrees,
        int segments, bool skipFirst = false)
    {
        for (int i = skipFirst ? 1 : 0; i <= segments; i++)
        {
            float angle = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            // Exactly zero at the poles, so pole rings are recognised below.
            if (MathF.Abs(cos) < 1e-6f)
                cos = 0f;
            profile.Add(new ProfilePoint(radius * cos, centreY + radius * sin, cos, sin));
        }
    }

    /// <summary>
    /// Turns a profile (bottom to top) around the y axis. A ring of radius zero (a pole) is
    /// one vertex, so the surface is closed and no vertex is shaded twice.
    /// </summary>
    private static MeshData Lathe(List<ProfilePoint> profile, int slices)
    {
        if (slices < 3)
            throw new ArgumentOutOfRangeException(nameof(slices), slices, "a surface of revolution needs at least three slices");

        var ringStart = new int[profile.Count];
        int vertexCount = 0;
        for (int ring = 0; ring < profile.Count; ring++)
        {
            ringStart[ring] = vertexCount;
            vertexCount += IsPole(profile[ring]) ? 1 : slices;
        }
        if (vertexCount > ushort.MaxValue + 1)
            throw new ArgumentOutOfRangeException(nameof(slices), slices, $"{vertexCount} vertices do not fit 16-bit indices");

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        for (int ring = 0; ring < profile.Count; ring++)
        {
            ProfilePoint p = profile[ring];
            int count = IsPole(p) ? 1 : slices;
            for (int slice = 0; slice < count; slice++)
            {
                float angle = 2f * MathF.PI * slice / slices;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                positions[ringStart[ring] + slice] = new Vector3(p.Radius * cos, p.Y, p.Radius * sin);
                normals[ringStart[ring] + slice] = Vector3.Normalize(new Vector3(p.NormalRadial * cos, p.NormalY, p.NormalRadial * sin));
            }
        }

        ushort Vertex(int ring, int slice) => (ushort)(ringStart[ring] + (IsPole(profile[ring]) ? 0 : slice % slices));

        var indices = new List<ushort>();
        for (int ring = 0; ring + 1 < profile.Count; ring++)
        {
            bool lowerIsPole = IsPole(profile[ring]);
            bool upperIsPole = IsPole(profile[ring + 1]);
            for (int slice = 0; slice < slices; slice++)
            {
                // Seen from outside, a -> d -> c and a -> c -> b run counter-clockwise.
                ushort a = Vertex(ring, slice), b = Vertex(ring, slice + 1);
                ushort c = Vertex(ring + 1, slice + 1), d = Vertex(ring + 1, slice);
                // Next to a pole the quad is a triangle; the other half has no area.
                if (!upperIsPole)
                    indices.AddRange([a, d, c]);
                if (!lowerIsPole)
                    indices.AddRange([a, c, b]);
            }
        }
        return new MeshData(positions, normals, indices.ToArray());
    }

    private static bool IsPole(ProfilePoint point) => point.Radius == 0f;
}
