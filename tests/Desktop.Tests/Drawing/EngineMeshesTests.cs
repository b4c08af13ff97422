using System.Numerics;
using Pavo.Desktop.Drawing;
using Pavo.Engine;

namespace Pavo.Desktop.Tests.Drawing;

public class EngineMeshesTests
{
    [Theory]
    // The sizes the engine documents for its built-in meshes.
    // The runner's six-sided capsule is a little narrower across its flats.
    [InlineData(PrimitiveMesh.Cube, 1f, 1f, 1f, 0.001f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 1f, 0.03f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f, 1f, 0.14f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f, 1f, 0.03f)]
    [InlineData(PrimitiveMesh.Plane, 10f, 0f, 10f, 0.001f)]
    [InlineData(PrimitiveMesh.Quad, 1f, 1f, 0f, 0.001f)]
    public void Each_mesh_has_the_engine_size_centred_and_faces_outwards(PrimitiveMesh kind, float x, float y, float z, float tolerance)
        => AssertSizedAndFacingOut(EngineMeshes.For(kind), new Vector3(x, y, z), tolerance, kind.ToString());

    [Fact]
    public void The_coarse_sphere_is_a_smaller_sphere_of_the_same_size()
    {
        var coarse = EngineMeshes.CoarseSphere();
        AssertSizedAndFacingOut(coarse, Vector3.One, 0.14f, "coarse sphere");
        Assert.True(coarse.TriangleCount * 4 < EngineMeshes.For(PrimitiveMesh.Sphere).TriangleCount);
    }

    [Fact]
    public void The_runner_stands_one_unit_tall_on_its_origin_with_only_its_body_tinted()
    {
        var runner = EngineMeshes.For(PrimitiveMesh.Runner);
        // One instance per runner within the crowd budget, where body and head were two.
        Assert.InRange(runner.TriangleCount, 1, 48);
        var min = runner.Positions.Aggregate(Vector3.Min);
        var max = runner.Positions.Aggregate(Vector3.Max);
        Assert.Equal(0f, min.Y, 0.001f);
        Assert.Equal(1f, max.Y, 0.001f);
        AssertSizedAndFacingOut(runner, max - min, 0.001f, "runner", centre: new Vector3(0f, 0.5f, 0f));

        // The instance colour tints the body (alpha 255) and leaves the head (above the neck) in skin tone.
        var colors = runner.Colors!;
        const float neck = 0.44f / 0.67f;
        for (int i = 0; i < runner.VertexCount; i++)
        {
            bool head = runner.Positions[i].Y > neck + 0.001f;
            Assert.Equal(head ? EngineMeshes.RunnerSkin : Raylib_cs.Color.White, colors[i]);
        }
        Assert.Contains(colors, c => c.A == 0);
    }

    private static void AssertSizedAndFacingOut(Pavo.Desktop.Rendering.MeshData mesh, Vector3 size, float tolerance, string what, Vector3 centre = default)
    {
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(size, max - min, new Vector3EqualityWithin(tolerance));
        Assert.Equal(centre, (max + min) / 2f, new Vector3EqualityWithin(0.001f));

        // A triangle wound against its normals would be culled: it must face the way they point.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var facing = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(facing, normal) > 0f, $"{what} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_behind_it_and_a_plane_faces_up()
    {
        Assert.All(EngineMeshes.For(PrimitiveMesh.Quad).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(EngineMeshes.For(PrimitiveMesh.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void The_runner_body_fits_the_crowd_budget()
    {
        // 2,000 runners at 60 FPS leave about 48 triangles each on this machine's software GL.
        Assert.InRange(EngineMeshes.For(PrimitiveMesh.Capsule).TriangleCount, 1, 48);
    }

    private sealed class Vector3EqualityWithin(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
