/*
 * Checks the vector helpers in GameMath: stepping, direction interpolation, signed angles,
 * projection and length limits. Inputs are mostly simple triples such as 3-4-5, so results can be
 * worked out by hand. Zero vectors get their own cases, because dividing by their length would
 * give NaN.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void MoveTowards_vectors_step_and_stop_at_the_target()
    {
        MathAssert.Near(new Vector3(0, 0, 2), GameMath.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2f));
        Assert.Equal(new Vector3(1, 2, 3), GameMath.MoveTowards(Vector3.Zero, new Vector3(1, 2, 3), 100f));
        // The step equals the distance exactly, so this is the boundary between stepping and
        // stopping.
        Assert.Equal(new Vector2(3, 4), GameMath.MoveTowards(Vector2.Zero, new Vector2(3, 4), 5f));
        Assert.Equal(new Vector2(0.6f, 0.8f), GameMath.MoveTowards(Vector2.Zero, new Vector2(3, 4), 1f));
    }

    [Fact]
    public void Slerp_turns_directions_and_lerps_lengths()
    {
        // Direction and length are blended apart: halfway between +Z and +X at 45°, with length (1
        // + 2) / 2 = 1.5. A plain lerp would give about 1.12.
        MathAssert.Near(Vector3.Normalize(new Vector3(1, 0, 1)) * 1.5f,
            GameMath.Slerp(Vector3.UnitZ, 2 * Vector3.UnitX, 0.5f));
        MathAssert.Near(2 * Vector3.UnitX, GameMath.Slerp(Vector3.UnitZ, 2 * Vector3.UnitX, 3f));
        // Opposite directions have no single turning plane, so only the length and the right angle
        // to Z are checked, not the side taken.
        Vector3 halfway = GameMath.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        Assert.Equal(1f, halfway.Length(), 4);
        Assert.Equal(0f, halfway.Z, 4);
    }

    /// <summary>
    /// Seen with Y up, turning from +Z to +X is to the right and positive. A half turn reports
    /// +180, and a zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90f)]
    [InlineData(0, 0, 1, -1, 0, 0, -90f)]
    [InlineData(0, 0, 1, 0, 0, -1, 180f)]
    [InlineData(0, 0, 1, 1, 0, 1, 45f)]
    [InlineData(0, 0, 1, 0, 0, 0, 0f)]
    public void SignedAngle_about_up_is_positive_turning_right(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Assert.Equal(expected, GameMath.SignedAngle(from, to, Vector3.UnitY), 3);
        Assert.Equal(MathF.Abs(expected), GameMath.Angle(from, to), 3);
        // Agrees with yaw: turning forward by the signed angle lands on the target's direction.
        if (to != Vector3.Zero && MathF.Abs(expected) < 180f)
            MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(from, GameMath.Euler(0, expected, 0)));
    }

    [Fact]
    public void Projections_and_normalisation_handle_zero_vectors()
    {
        var v = new Vector3(3, 4, 5);
        // The normal need not have unit length: 3, 4, 5 against (0, 2, 0) removes 8 / 4 × 2 = 4
        // from Y.
        Assert.Equal(new Vector3(3, 0, 5), GameMath.ProjectOnPlane(v, new Vector3(0, 2, 0)));
        // The sign of the axis cancels out: -28 / 49 × -7 = 4.
        Assert.Equal(new Vector3(0, 4, 0), GameMath.Project(v, new Vector3(0, -7, 0)));
        Assert.Equal(Vector3.Zero, GameMath.Project(v, Vector3.Zero));
        // A zero normal defines no plane, so nothing is removed.
        Assert.Equal(v, GameMath.ProjectOnPlane(v, Vector3.Zero));
        Assert.Equal(Vector3.Zero, GameMath.SafeNormalize(Vector3.Zero));
        Assert.Equal(Vector3.UnitY, GameMath.SafeNormalize(new Vector3(0, 5, 0)));
        Assert.Equal(new Vector3(0, 3, 4) / 5f * 2f, GameMath.ClampMagnitude(new Vector3(0, 3, 4), 2f));
        // A vector of length 5 is under the limit of 6 and must not be stretched to it.
        Assert.Equal(new Vector3(0, 3, 4), GameMath.ClampMagnitude(new Vector3(0, 3, 4), 6f));
    }
}
