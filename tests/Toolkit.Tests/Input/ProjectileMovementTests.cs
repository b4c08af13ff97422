/*
 * Checks a thrown object's flight towards a target: its arc, its landing, its optional spin and
 * what the landing does to a rigid body. Throw builds a headless host, a target ten units ahead
 * and an activated movement; a test then advances the host and reads the transform, Progress or
 * the body. The host is returned with the movement because the test owns it and disposes it after
 * the last frame. Frame counts rest on the host's default step of 1/60 s.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

public class ProjectileMovementTests
{
    private static (HeadlessHost Host, Projectile_Movement Shot, GameObject Target) Throw(float hitTime, float maxHeight, float spin = 0f)
    {
        var host = new HeadlessHost();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var go = new GameObject("Gate");
        var shot = go.AddComponent<Projectile_Movement>();
        shot.HitTime = hitTime;
        shot.MaxHeight = maxHeight;
        shot.RandomRotationSpeed = spin;
        shot.Activate(target);
        return (host, shot, target);
    }

    [Fact]
    public void Halfway_through_the_flight_the_object_is_over_the_midpoint_at_half_the_arc_height()
    {
        // The curve bends towards a control point MaxHeight above the midpoint, so at t = 0.5 its
        // height is 2 x 0.5 x 0.5 x 4 = 2, half of MaxHeight.
        var (host, shot, _) = Throw(hitTime: 1f, maxHeight: 4f);
        using var _h = host;
        host.RunFrames(30);
        var p = shot.Transform.Position;
        Assert.Equal(5f, p.Z, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(0.5f, shot.Progress, 4);
    }

    [Fact]
    public void A_moving_target_is_met_where_it_is_when_the_flight_ends_and_the_behaviour_then_removes_itself()
    {
        var (host, shot, target) = Throw(hitTime: 1f, maxHeight: 3f);
        using var _h = host;
        var go = shot.GameObject;
        int frames = 0;
        // The target moves before each frame, so the landing frame sees its newest position and
        // the two can be compared exactly. The cap of 120 ends the loop if the flight never does;
        // one second takes 60 frames, with one either way for rounding.
        while (shot && shot.Progress < 1f && frames++ < 120)
        {
            target.Transform.Position += new Vector3(0.05f, 0, 0.1f);
            host.RunFrame();
        }
        Assert.True(frames is >= 59 and <= 61, $"landed after {frames} frames");
        Assert.Equal(target.Transform.Position, go.Transform.Position);
        // One frame after landing only the component is gone; the object itself must survive.
        host.RunFrame();
        Assert.Null(go.GetComponent<Projectile_Movement>());
        Assert.True(go);
        // It stays where it landed even though the target goes on.
        var landed = go.Transform.Position;
        target.Transform.Position += new Vector3(1, 0, 0);
        host.RunFrames(5);
        Assert.Equal(landed, go.Transform.Position);
    }

    [Fact]
    public void A_flight_time_of_zero_lands_in_the_first_frame_even_on_a_paused_one()
    {
        var (host, shot, target) = Throw(hitTime: 0f, maxHeight: 3f);
        using var _h = host;
        // No time passes and the flight time is zero, so a plain elapsed / HitTime would be 0 / 0,
        // which is NaN.
        host.World.Time.TimeScale = 0f;
        host.RunFrame();
        Assert.Equal(target.Transform.Position, shot.Transform.Position);
        Assert.False(float.IsNaN(shot.Transform.Position.X));
    }

    [Fact]
    public void It_spins_only_when_given_a_spin_speed()
    {
        var (still, shotStill, _) = Throw(hitTime: 2f, maxHeight: 1f, spin: 0f);
        using (still)
        {
            still.RunFrames(30);
            Assert.Equal(Quaternion.Identity, shotStill.Transform.Rotation);
        }
        // A flight of 2 s keeps the object in the air for the whole half second measured.
        var (spun, shotSpun, _) = Throw(hitTime: 2f, maxHeight: 1f, spin: 10f);
        using (spun)
        {
            spun.RunFrames(30);
            // 0.5 s at 4..10 units times 30 degrees: between 60 and 150 degrees of turn.
            float angle = GameMath.Angle(Quaternion.Identity, shotSpun.Transform.Rotation);
            Assert.InRange(angle, 59f, 151f);
        }
    }

    [Theory]
    [InlineData(3f, 1.5f)]
    [InlineData(0f, 0f)]
    public void At_landing_a_kinematic_body_is_handed_to_physics_with_gravity_and_a_matching_velocity(float maxHeight, float hitTime)
    {
        var (host, shot, target) = Throw(hitTime: hitTime, maxHeight: maxHeight);
        using var _h = host;
        // Added after Activate, so the movement has to look for the body later than that call.
        var body = shot.GameObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        host.RunUntil(() => shot.Progress >= 1f, 200, "the landing");

        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        if (maxHeight == 0f)
        {
            Assert.Equal(Vector3.Zero, body.Velocity);
            return;
        }
        // Away from the control point (above the midpoint, 3 up), at 2 x height / time = 4 units per second.
        var control = new Vector3(0, 3, 5);
        // For the flight 3 high and 1.5 s long the direction is (0, -3, 5) / 5.83, giving a
        // velocity of about (0, -2.06, 3.43).
        var expected = Vector3.Normalize(target.Transform.Position - control) * 4f;
        Assert.Equal(expected.X, body.Velocity.X, 3);
        Assert.Equal(expected.Y, body.Velocity.Y, 3);
        Assert.Equal(expected.Z, body.Velocity.Z, 3);
    }

    [Fact]
    public void Without_gravity_at_the_end_the_body_is_left_as_it_was()
    {
        var (host, shot, _) = Throw(hitTime: 0.5f, maxHeight: 2f);
        using var _h = host;
        shot.UseGravityAtEnd = false;
        var body = shot.GameObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        host.RunFrames(40);
        Assert.True(body.IsKinematic);
        Assert.Null(shot.GameObject.GetComponent<Projectile_Movement>());
    }
}

