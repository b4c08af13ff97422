/*
 * Checks the quaternion helpers in GameMath: Euler conversion, look and from-to rotations, angles
 * and interpolation. Expected results are mostly stated as images of known vectors or as angular
 * distance, because q and -q are the same rotation and their components can't be compared
 * directly. The tables hold ordinary cases beside the singular ones, such as pitch at ±90° and
 * parallel or opposite directions. Angles are in degrees unless Deg2Rad converts them for
 * System.Numerics.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Math;

public class RotationTests
{
    /// <summary>
    /// Axes are X right, Y up and Z forward. Positive yaw turns right, positive pitch tips forward
    /// down, and positive roll takes X toward Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler angles, input vector, expected image
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },      // yaw right
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },     // pitch down
        { new(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Roll first, then pitch, then yaw: roll 90 takes x to y, pitch 90 takes y to z, yaw 90 takes z to x.
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        // Pitch before yaw: forward tips down, then turns right, staying tipped.
        { new(45, 90, 0), Vector3.UnitZ, new(0.70710677f, -0.70710677f, 0f) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_follows_the_axis_conventions(Vector3 degrees, Vector3 input, Vector3 expected)
    {
        MathAssert.Near(expected, Vector3.Transform(input, GameMath.Euler(degrees)));
        MathAssert.Near(expected, Vector3.Transform(input, GameMath.Euler(degrees.X, degrees.Y, degrees.Z)));
    }

    [Fact]
    public void Euler_composes_yaw_after_pitch_after_roll()
    {
        var q = GameMath.Euler(30, 40, 50);
        // In a System.Numerics quaternion product the right factor acts on a vector first, so this
        // applies roll, then pitch, then yaw.
        var composed = GameMath.Euler(0, 40, 0) * GameMath.Euler(30, 0, 0) * GameMath.Euler(0, 0, 50);
        MathAssert.SameRotation(composed, q, 1e-3f);
        // The library call takes radians in the order yaw, pitch, roll, hence Y, X, Z here.
        MathAssert.SameRotation(Quaternion.CreateFromYawPitchRoll(40 * GameMath.Deg2Rad, 30 * GameMath.Deg2Rad, 50 * GameMath.Deg2Rad), q, 1e-3f);
    }

    /// <summary>
    /// Rows crowd around pitch ±90, where yaw and roll turn about the same axis and only their
    /// combination is defined.
    /// </summary>
    public static TheoryData<float, float, float> RoundTripAngles => new()
    {
        { 0, 0, 0 },
        { 10, 20, 30 },
        { -10, -20, -30 },
        { 45, 135, 270 },
        { 89, 10, 20 },
        { 89.9f, 10, 20 },
        { 89.99f, 200, 5 },
        { 90, 30, 0 },
        { 90, 30, 40 },
        { -90, 30, 40 },
        { -89.95f, 300, 100 },
        { 120, 10, 10 },
        { 0, 359.9f, 0 },
        { 180, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RoundTripAngles))]
    public void ToEuler_gives_angles_that_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = GameMath.Euler(x, y, z);
        Vector3 euler = GameMath.ToEuler(q);
        foreach (float angle in new[] { euler.X, euler.Y, euler.Z })
            Assert.InRange(angle, 0f, 359.99999f);
        // Rotations are compared, not angles, since one rotation has several triples: (120, 10,
        // 10) equals (60, 190, 190).
        MathAssert.SameRotation(q, GameMath.Euler(euler), 0.01f);
    }

    /// <summary>
    /// Pitch stays within 90° of level in these rows (300 is -60), so the triple is unique and can
    /// be compared directly.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 350, 5)]
    [InlineData(300, 1, 2)]
    public void ToEuler_returns_the_same_angles_away_from_the_poles(float x, float y, float z)
    {
        MathAssert.Near(new Vector3(x, y, z), GameMath.ToEuler(GameMath.Euler(x, y, z)), 0.01f);
    }

    /// <summary>
    /// Forward and up need not have unit length or be perpendicular. Where they are parallel, up
    /// gives no hint for the roll.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new(1, 0, 0), Vector3.UnitY },
        { new(0, 0, -3), Vector3.UnitY },
        { new(1, -2, 3), Vector3.UnitY },
        { new(0, -1, 0), Vector3.UnitY },   // forward parallel to up
        { new(0, 5, 0), Vector3.UnitY },
        { new(2, 0, 0), Vector3.UnitX },
        { new(0, 0, 1), new(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_along_the_direction_with_up_toward_up(Vector3 forward, Vector3 up)
    {
        var q = GameMath.LookRotation(forward, up);
        Assert.Equal(1f, q.Length(), 4);
        MathAssert.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        Vector3 resultUp = Vector3.Transform(Vector3.UnitY, q);
        // The resulting up must be perpendicular to forward even if the requested up is not.
        Assert.Equal(0f, Vector3.Dot(resultUp, Vector3.Normalize(forward)), 4);
        // Up leans toward the requested up unless that is impossible.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f)
            Assert.True(Vector3.Dot(resultUp, up) > 0f);
    }

    [Fact]
    public void LookRotation_matches_Euler_and_handles_degenerate_input()
    {
        MathAssert.SameRotation(GameMath.Euler(0, 90, 0), GameMath.LookRotation(Vector3.UnitX));
        // Straight down and straight up are parallel to the default up, yet the roll is fixed: it
        // matches pure pitch, so the local up ends on +Z when looking down and on -Z when looking
        // up.
        MathAssert.SameRotation(GameMath.Euler(90, 0, 0), GameMath.LookRotation(-Vector3.UnitY));
        MathAssert.SameRotation(GameMath.Euler(-90, 0, 0), GameMath.LookRotation(Vector3.UnitY));
        // A zero direction has nothing to face and gives identity.
        Assert.Equal(Quaternion.Identity, GameMath.LookRotation(Vector3.Zero));
    }

    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new(1, 2, 3), new(-3, 0.5f, 2) },
        { new(0, 0, 2), new(0, 0, 5) },       // same direction
        { Vector3.UnitX, -Vector3.UnitX },    // opposite
        { Vector3.UnitY, new(0, -4, 0) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to)
    {
        var q = GameMath.FromToRotation(from, to);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // The turn is no larger than the angle between the vectors, which rules out extra twist
        // about the target. For opposite vectors the axis is free, so only the 180° and the image
        // are checked.
        Assert.Equal(GameMath.Angle(from, to), GameMath.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void Angle_between_rotations_is_small_angle_accurate_and_sign_free()
    {
        Assert.Equal(30f, GameMath.Angle(GameMath.Euler(0, 10, 0), GameMath.Euler(0, 40, 0)), 3);
        // Taking acos of the dot product would fail here: the cosine of half of 0.01° differs from
        // 1 by about 4e-9, which a float rounds away.
        Assert.Equal(0.01f, GameMath.Angle(Quaternion.Identity, GameMath.Euler(0.01f, 0, 0)), 4);
        var q = GameMath.Euler(10, 20, 30);
        Assert.Equal(0f, GameMath.Angle(q, -q), 3); // q and -q are the same rotation
    }

    /// <summary>
    /// The 170° turn takes 17 steps at a limit of 10, two at 100 and one at 1000; the remaining
    /// iterations check that it stays put.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(100f)]
    [InlineData(1000f)]
    public void RotateTowards_steps_by_at_most_the_limit_and_lands_on_the_target(float step)
    {
        var from = GameMath.Euler(0, 0, 0);
        var to = GameMath.Euler(0, 170, 0);
        var q = from;
        for (int i = 0; i < 100; i++)
        {
            var next = GameMath.RotateTowards(q, to, step);
            Assert.True(GameMath.Angle(q, next) <= step + 1e-3f);
            Assert.True(GameMath.Angle(next, to) <= GameMath.Angle(q, to) + 1e-3f);
            q = next;
        }
        // Exact equality is intended: the last step must land on the target's own components, not
        // close to them.
        Assert.Equal(to, q);
    }

    [Fact]
    public void Slerp_clamps_and_takes_the_short_way()
    {
        var a = GameMath.Euler(0, 10, 0);
        var b = GameMath.Euler(0, 350, 0);
        // From 10° to 350° the short way is 20° through 0, so halfway is 0 and not 180.
        MathAssert.SameRotation(GameMath.Euler(0, 0, 0), GameMath.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(b, GameMath.Slerp(a, b, 2f));
        // Without the clamp, t = 2 goes on another 20° past 350 to 330.
        MathAssert.SameRotation(GameMath.Euler(0, 330, 0), GameMath.SlerpUnclamped(a, b, 2f));
        // The default quaternion is all zeros and can't be scaled to unit length, so identity
        // stands in.
        Assert.Equal(Quaternion.Identity, GameMath.Normalize(default));
    }
}
