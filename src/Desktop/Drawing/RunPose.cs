using System.Numerics;
using Pavo.Engine;

namespace Pavo.Desktop.Drawing;

/// <summary>
/// The run cycle of an <see cref="Animator"/> shown on the runner it animates: a hop on each
/// stride, a lean into the run and a sway from foot to foot, all scaled by the run weight. The
/// pose is made in the animator's own space, pivoting on its origin (where a runner's feet
/// stand), and moves every renderer below the animator alike, so a body and a head stay
/// together. Runners stay one instance per mesh: limbs of their own would cost more instances
/// than a crowd of thousands can afford on software GL.
/// </summary>
internal static class RunPose
{
    /// <summary>Height of the hop, in the animator's units (a runner is about 0.7 tall).</summary>
    private const float Hop = 0.05f;
    private const float LeanDegrees = 9f;
    private const float SwayDegrees = 6f;

    /// <param name="cycle">0..1; two strides (one of each foot) per turn.</param>
    /// <param name="weight">0 standing to 1 running.</param>
    /// <returns>The pose in the animator's space (identity when standing).</returns>
    public static Matrix4x4 At(float cycle, float weight)
    {
        if (!(weight > 0f))
            return Matrix4x4.Identity;
        weight = MathF.Min(weight, 1f);
        float angle = cycle * MathF.Tau;
        float hop = MathF.Abs(MathF.Sin(angle)) * Hop * weight;
        var tilt = GameMath.Euler(LeanDegrees * weight, 0f, MathF.Sin(angle) * SwayDegrees * weight);
        return Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(0f, hop, 0f);
    }

    /// <summary>
    /// The pose as a change of world positions, for an animator whose world matrix is
    /// <paramref name="animatorWorld"/>: a renderer below it draws with its own world matrix
    /// times this one.
    /// </summary>
    public static Matrix4x4 InWorld(in Matrix4x4 animatorWorld, float cycle, float weight)
    {
        if (!(weight > 0f) || !Matrix4x4.Invert(animatorWorld, out var worldToAnimator))
            return Matrix4x4.Identity;
        return worldToAnimator * At(cycle, weight) * animatorWorld;
    }

    /// <summary>A renderer's world matrix with the pose of the animator whose world matrix is <paramref name="animatorWorld"/>.</summary>
    public static Matrix4x4 Apply(in Matrix4x4 rendererWorld, in Matrix4x4 animatorWorld, float cycle, float weight) =>
        rendererWorld * InWorld(animatorWorld, cycle, weight);
}
