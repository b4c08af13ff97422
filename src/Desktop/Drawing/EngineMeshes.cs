using Pavo.Desktop.Rendering;
using Pavo.Engine;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The mesh drawn for each of the engine's built-in meshes, sized as the engine documents them
/// (<see cref="PrimitiveMesh"/>). The capsule is the runner's body, drawn by the thousand, so it
/// is kept to 48 triangles (the budget this machine's software GL leaves for 2,000 runners at 60
/// frames per second); the sphere is finer for large balls, with a coarse one beside it for
/// the small ones (heads in a crowd).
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
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "no mesh is drawn for this kind"),
    };

    /// <summary>The sphere for spheres small on the screen (a runner's head): 36 triangles instead of 288.</summary>
    public static MeshData CoarseSphere() => PrimitiveMeshes.Sphere(0.5f, slices: 6, rings: 4);
}
