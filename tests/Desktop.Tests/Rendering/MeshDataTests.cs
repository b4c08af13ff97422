/*
 * Pins down how MeshData checks its arrays, joins parts and transforms vertices. The tests build
 * tiny meshes by hand, so that each expected index, position and normal can be worked out on
 * paper. Triangle supplies the shared sample, a fresh one per call.
 */
using System.Numerics;
using Pavo.Desktop.Rendering;
using Raylib_cs;

namespace Pavo.Desktop.Tests.Rendering;

public class MeshDataTests
{
    /// <summary>
    /// The index order gives (b - a) x (c - a) = (0, 0, -1), which agrees with the stored normals.
    /// </summary>
    private static MeshData Triangle() => new(
        [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f)],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        [0, 1, 2]);

    [Fact]
    public void Inconsistent_arrays_are_refused()
    {
        // Each call below breaks one rule: a normal per vertex, indices in threes, each index
        // below the vertex count of 3, and a colour per vertex if colours are given.
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Throws<ArgumentException>(() => new MeshData(three, [Vector3.UnitZ], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new MeshData(three, three, [0, 1]));
        Assert.Throws<ArgumentException>(() => new MeshData(three, three, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new MeshData(three, three, [0, 1, 2], [Color.White]));
    }

    [Fact]
    public void Merging_offsets_the_indices_of_later_parts_and_whitens_uncoloured_parts()
    {
        var tinted = new Color(10, 20, 30, 0);
        MeshData merged = MeshData.Merge(Triangle(), Triangle().Transformed(Matrix4x4.CreateTranslation(0f, 5f, 0f)).WithColor(tinted));

        Assert.Equal(6, merged.VertexCount);
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, merged.Indices);
        // Index 1 of the second part becomes 1 + 3 = 4, and its position (0, 1, 0) raised by 5 is
        // (0, 6, 0).
        Assert.Equal(new Vector3(0f, 6f, 0f), merged.Positions[merged.Indices[4]]);
        Assert.Equal([Color.White, Color.White, Color.White, tinted, tinted, tinted], merged.Colors!);
    }

    [Fact]
    public void Transforming_keeps_normals_perpendicular_to_the_surface_under_uneven_scale()
    {
        // A slanted triangle: squashing it along x must tilt its normal the other way.
        var slanted = new MeshData(
            [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 1f)],
            Enumerable.Repeat(Vector3.Normalize(new Vector3(1f, 0f, -1f)), 3).ToArray(),
            [0, 1, 2]);
        // Scaling the normal like a position would leave it off the perpendicular: (0.25, 0, -1)
        // dot the squashed edge (0.25, 0, 1) is -0.94. Dividing by the scale gives (4, 0, -1),
        // whose dot product with that edge is 0.
        MeshData squashed = slanted.Transformed(Matrix4x4.CreateScale(0.25f, 1f, 1f));

        Vector3 edge = squashed.Positions[2] - squashed.Positions[0];
        Assert.Equal(0f, Vector3.Dot(squashed.Normals[0], edge), 1e-5f);
        Assert.Equal(1f, squashed.Normals[0].Length(), 1e-5f);
    }

    [Fact]
    public void A_mirroring_transform_is_refused_because_it_turns_faces_inside_out()
    {
        Assert.Throws<ArgumentException>(() => Triangle().Transformed(Matrix4x4.CreateScale(-1f, 1f, 1f)));
        // A zero scale flattens the mesh; its determinant is 0, so there is no inverse to carry
        // the normals through.
        Assert.Throws<ArgumentException>(() => Triangle().Transformed(Matrix4x4.CreateScale(0f, 1f, 1f)));
    }
}
