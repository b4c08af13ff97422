using System.Numerics;
using Pavo.Desktop.Rendering;
using Pavo.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The mesh drawn for each of the engine's built-in meshes, sized as the engine documents them
/// (<see cref="PrimitiveMesh"/>). The capsule is the runner's body, drawn by the thousand, so it
/// is kept to 48 triangles (the budget this machine's software GL leaves for 2,000 runners at 60
/// frames per second); the sphere is finer for large balls, with a coarse one beside it for
/// the small ones (heads in a crowd). The runner is body and head in one mesh of 48 triangles,
/// so a crowd is one instance per runner.
/// </summary>
public static class EngineMeshes
{
    public static MeshData For(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => FlatMeshes.Cube(),
        PrimitiveMesh.Sphere => PrimitiveMeshes.Sphere(0.5f, slices: 16, rings: 10),
        PrimitiveMesh.Capsule => PrimitiveMeshes.Capsule(0.5f, 2f, slices: 6, capSegments: 2),
        PrimitiveMesh.Cylinder => FlatMeshes.Cylinder(),
        PrimitiveMesh.Plane => FlatMeshes.Plane(10f),
        PrimitiveMesh.Quad => FlatMeshes.Quad(),
        PrimitiveMesh.Runner => Runner(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "no mesh is drawn for this kind"),
    };

    // The runner's figure as the game's templates had it built from a capsule and a sphere
    // (body 0.28 across and 0.44 tall, head 0.22 across centred at 0.56, 0.67 tall in all),
    // scaled to stand one unit tall.
    private const float RunnerHeight = 0.67f;
    private const float BodyRadius = 0.14f / RunnerHeight;
    private const float BodyHeight = 0.44f / RunnerHeight;
    private const float HeadRadius = 0.11f / RunnerHeight;
    private const float HeadY = 0.56f / RunnerHeight;

    /// <summary>The head's skin tone; alpha 0 keeps it out of the instance colour's tint.</summary>
    public static readonly RaylibColor RunnerSkin = new(255, 217, 184, 0);

    private static MeshData Runner()
    {
        MeshData body = PrimitiveMeshes.Capsule(BodyRadius, BodyHeight, slices: 6, capSegments: 1)
            .Transformed(Matrix4x4.CreateTranslation(0f, BodyHeight / 2f, 0f));
        MeshData head = PrimitiveMeshes.Sphere(HeadRadius, slices: 6, rings: 3)
            .Transformed(Matrix4x4.CreateTranslation(0f, HeadY, 0f));
        return MeshData.Merge(body.WithColor(RaylibColor.White), head.WithColor(RunnerSkin));
    }

    /// <summary>The sphere for spheres small on the screen (a runner's head): 36 triangles instead of 288.</summary>
    public static MeshData CoarseSphere() => PrimitiveMeshes.Sphere(0.5f, slices: 6, rings: 4);
}
