using System.Numerics;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// A perspective camera in world terms: x right, y up, z forward (left-handed). The road runs
/// along +z and the usual camera sits behind and above the runner looking along +z.
/// </summary>
/// <param name="FovYDegrees">Vertical field of view in degrees.</param>
public readonly record struct CameraView(
    Vector3 Position,
    Vector3 Target,
    Vector3 Up,
    float FovYDegrees,
    float Near = 0.1f,
    float Far = 500f)
{
    /// <summary>A camera with y up and the usual clip planes.</summary>
    public static CameraView LookAt(Vector3 position, Vector3 target, float fovYDegrees) =>
        new(position, target, Vector3.UnitY, fovYDegrees);
}
