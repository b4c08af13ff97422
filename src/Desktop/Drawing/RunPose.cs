using System.Numerics;
using Pavo.Engine;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The run cycle of an <see cref="Animator"/> shown on a runner's body, in the body's own space
/// (before its transform): a hop on each stride, a lean into the run and a sway from foot to
/// foot, all scaled by the run weight and pivoting on the feet (the bottom of the built-in
/// meshes, y = -1). A runner stays one instance of one mesh: limbs of their own would cost more
/// instances than a crowd of thousands can afford on software GL.
/// </summary>
internal static class RunPose
{
    private const float Hop = 0.12f;
    private const float LeanDegrees = 9f;
    private const float SwayDegrees = 7f;

    /// <param name="cycle">0..1; two strides (one of each foot) per turn.</param>
    /// <param name="weight">0 standing to 1 running.</param>
    public static Matrix4x4 At(float cycle, float weight)
    {
        if (!(weight > 0f))
            return Matrix4x4.Identity;
        weight = MathF.Min(weight, 1f);
        float angle = cycle * MathF.Tau;
        float hop = MathF.Abs(MathF.Sin(angle)) * Hop * weight;
        var tilt = GameMath.Euler(LeanDegrees * weight, 0f, MathF.Sin(angle) * SwayDegrees * weight);
        return Matrix4x4.CreateTranslation(0f, 1f, 0f)
            * Matrix4x4.CreateFromQuaternion(tilt)
            * Matrix4x4.CreateTranslation(0f, -1f + hop, 0f);
    }
}
