/*
 * Tests generated capsules and spheres by their geometry instead of by stored vertex lists. The
 * Shapes rows feed three theories, which check winding and area, distance and normals against the
 * ideal surface, and closure of the edges. Textured spheres need their own test because they
 * repeat vertices along the seam and at the poles, so closure holds only after equal positions are
 * joined. SphereTexture.Direction ties their texture coordinates to positions, and the last test
 * fixes that mapping at known directions.
 */
using System.Numerics;
using Pavo.Desktop.Rendering;

namespace Pavo.Desktop.Tests.Rendering;

public class PrimitiveMeshesTests
{
    /// <summary>
    /// Half height includes the round caps, so the straight core reaches half height minus radius
    /// from the middle: 0.5 - 0.2 = 0.3 for the first row. A sphere is the case where this is 0,
    /// which lets one surface formula serve both shapes.
    /// </summary>
    public static TheoryData<string, Func<MeshData>, float, float> Shapes => new()
    {
        // name, build, radius, half height
        { "capsule", () => PrimitiveMeshes.Capsule(0.2f, 1f, slices: 10, capSegments: 2), 0.2f, 0.5f },
        { "coarse capsule", () => PrimitiveMeshes.Capsule(0.5f, 3f, slices: 3, capSegments: 1), 0.5f, 1.5f },
        { "capsule with no straight part", () => PrimitiveMeshes.Capsule(0.5f, 1f, slices: 8, capSegments: 2), 0.5f, 0.5f },
        { "sphere", () => PrimitiveMeshes.Sphere(0.3f, slices: 12, rings: 8), 0.3f, 0.3f },
        { "coarsest sphere", () => PrimitiveMeshes.Sphere(1f, slices: 3, rings: 2), 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_and_has_area(string name, Func<MeshData> build, float radius, float halfHeight)
    {
        MeshData mesh = build();
        // The ends of the core segment; they coincide at the origin for a sphere.
        Vector3 topCentre = new(0f, halfHeight - radius, 0f), bottomCentre = -topCentre;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[3 * t]];
            Vector3 b = mesh.Positions[mesh.Indices[3 * t + 1]];
            Vector3 c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // The cross product's length is twice the triangle's area, and its direction follows
            // the index order, so one vector serves both checks.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 centroid = (a + b + c) / 3f;
            // Outward is away from the nearest point of the capsule's core segment.
            Vector3 core = Vector3.Clamp(centroid with { X = 0f, Z = 0f }, bottomCentre, topCentre);

            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {t} has no area");
            // Only the sign matters: a positive dot product means the winding's normal leans away
            // from the core.
            Assert.True(Vector3.Dot(face, centroid - core) > 0f, $"{name}: triangle {t} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Vertices_lie_on_the_surface_with_unit_normals_pointing_out(string name, Func<MeshData> build, float radius, float halfHeight)
    {
        MeshData mesh = build();
        Vector3 top = new(0f, halfHeight - radius, 0f);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 p = mesh.Positions[i];
            // Clamping keeps the vertex's own height along the straight part and stops at the cap
            // centre beyond it. On the first capsule a point at y = 0.4 is measured from y = 0.3.
            Vector3 core = Vector3.Clamp(p with { X = 0f, Z = 0f }, -top, top);
            Assert.True(MathF.Abs(Vector3.Distance(p, core) - radius) < 1e-5f, $"{name}: vertex {i} is off the surface");
            // The expected vector has length 1, so this distance catches a wrong length as well as
            // a wrong direction.
            Assert.True(Vector3.Distance(mesh.Normals[i], Vector3.Normalize(p - core)) < 1e-4f, $"{name}: normal {i} is not the surface's");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_surface_is_closed(string name, Func<MeshData> build, float radius, float halfHeight)
    {
        // The shared rows carry four values and the method must accept them all, though closure
        // depends on neither size.
        _ = radius;
        _ = halfHeight;
        MeshData mesh = build();
        // Closed and consistently wound: each directed edge once, and its reverse once.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                // The remainder wraps the last corner to the first: k = 2 gives the edge from
                // corner 2 back to corner 0.
                var edge = (mesh.Indices[3 * t + k], mesh.Indices[3 * t + (k + 1) % 3]);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 means two triangles run along the edge in the same direction, as when
            // one of them is flipped or doubled.
            Assert.True(count == 1, $"{name}: edge {from}->{to} is used {count} times");
            // A missing reverse edge is a hole. Edges are compared by index, so these shapes must
            // share vertices between neighbours; copies at one position would fail here.
            Assert.True(edges.ContainsKey((to, from)), $"{name}: edge {from}->{to} has no neighbour");
        }
        // Also rejects vertices that no triangle uses.
        Assert.All(Enumerable.Range(0, mesh.VertexCount), v => Assert.Contains((ushort)v, mesh.Indices));
    }

    [Fact]
    public void Shapes_that_cannot_be_built_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Capsule(0f, 1f));
        // The two caps alone need 2 x 0.5 = 1, so a height of 0.9 is too small; a height of
        // exactly 1 is accepted in Shapes.
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Capsule(0.5f, 0.9f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Capsule(0.2f, 1f, slices: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Capsule(0.2f, 1f, capSegments: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Sphere(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Sphere(1f, rings: 1));
        // 16-bit indices cap a mesh at 65,536 vertices.
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Sphere(1f, slices: 1000, rings: 100));
    }

    /// <summary>
    /// Slices and rings. The pair 3 and 2 is the coarsest sphere, and 7 and 5 makes both counts
    /// odd.
    /// </summary>
    public static TheoryData<int, int> TexturedSpheres => new() { { 32, 16 }, { 3, 2 }, { 7, 5 } };

    [Theory]
    [MemberData(nameof(TexturedSpheres))]
    public void A_textured_sphere_faces_out_is_closed_once_its_seam_is_joined_and_each_texel_sits_where_the_wrap_puts_it(int slices, int rings)
    {
        MeshData mesh = PrimitiveMeshes.TexturedSphere(0.5f, slices, rings);
        Assert.NotNull(mesh.TexCoords);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var uv = mesh.TexCoords![i];
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
            // Position must follow from the texture coordinate alone, scaled by the radius of 0.5.
            // This also holds for seam copies, which share a position but differ in u.
            Assert.True(Vector3.Distance(SphereTexture.Direction(uv.X, uv.Y) * 0.5f, mesh.Positions[i]) < 1e-5f, $"vertex {i} is not where its texel wraps to");
            Assert.True(Vector3.Distance(mesh.Normals[i], Vector3.Normalize(mesh.Positions[i])) < 1e-4f, $"normal {i} is not the surface's");
        }
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[3 * t]], b = mesh.Positions[mesh.Indices[3 * t + 1]], c = mesh.Positions[mesh.Indices[3 * t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"triangle {t} has no area");
            // The sphere is centred on the origin, so the centroid itself points outwards.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {t} faces inwards");
        }

        // The copies on the seam and at the poles are one point of the surface each.
        var point = new Dictionary<(int, int, int), int>();
        // Gives vertices at one position the same id. Rounding to a grid of 0.0001 absorbs float
        // error between the copies, and a new point takes the count before it is added, so ids run
        // 0, 1, 2 and so on.
        int Weld(int i)
        {
            var p = mesh.Positions[i] * 1e4f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            return point.TryGetValue(key, out int id) ? id : point[key] = point.Count;
        }
        var edges = new HashSet<(int, int)>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // Add returns false for a directed edge already seen, so overlapping or inconsistently
            // wound triangles fail at the first repeat.
            for (int k = 0; k < 3; k++)
                Assert.True(edges.Add((Weld(mesh.Indices[3 * t + k]), Weld(mesh.Indices[3 * t + (k + 1) % 3]))), $"triangle {t} repeats an edge");
        }
        Assert.All(edges, e => Assert.Contains((e.Item2, e.Item1), edges));
        // One point per slice on each ring between the poles, plus the two poles: 32 slices and 16
        // rings give 32 x 15 + 2 = 482. Calling Weld for each triangle corner above has filled the
        // table by now.
        Assert.Equal(slices * (rings - 1) + 2, point.Count);
    }

    [Fact]
    public void The_wrap_puts_the_front_at_three_quarters_round_and_the_top_at_the_first_row()
    {
        // At v = 0.5, the equator, a quarter of u is a quarter turn: -x at 0, -z at 0.25 and +z at
        // 0.75.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), SphereTexture.Direction(0.75f, 0.5f)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), SphereTexture.Direction(0.25f, 0.5f)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), SphereTexture.Direction(0f, 0.5f)) < 1e-5f);
        // The first row shrinks to the pole, so a u of 0.3 must still give straight up.
        Assert.True(Vector3.Distance(Vector3.UnitY, SphereTexture.Direction(0.3f, 0f)) < 1e-5f);
    }
}
