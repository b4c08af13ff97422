/*
 * Checks the growing-head character's rules one at a time, with contacts handed to it directly
 * through BigBrainRig instead of by physics. A contact changes TargetScale at once, while the
 * visible head follows over later frames and only while the character is active. Most tests
 * therefore activate first, touch something, check the target and then run frames to see the
 * movement. A target that reaches zero is a loss before the end line and a win after it, and the
 * tests follow both outcomes into what may still happen afterwards. Sizes are counted in
 * fortieths: a cost of 25 takes 0.625 off the target.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Tests.Characters;

public class BigBrainTests
{
    private const string Enemy = CharacterControl_Count.EnemyTag;
    private const string Step = CharacterControl_Count.ScoreObjectTag;

    /// <summary>
    /// The rows cover the four operators, for example 2 ÷ 4 = 0.5 and 1.5 - 0.5 = 1. The results
    /// stay above zero, because a target of zero would lose and the test expects no loss.
    /// </summary>
    public static TheoryData<float, string, float> Gates => new()
    {
        // head scale, gate, target
        { 1f, "+1", 2f },
        { 1f, "x3", 3f },
        { 2f, "÷4", 0.5f },
        { 1.5f, "-0.5", 1f },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_gate_sets_the_target_and_the_head_eases_toward_it_in_a_straight_line_at_a_bounded_speed(float scale, string text, float target)
    {
        using var rig = new BigBrainRig(scale);
        rig.Brain.Activate();
        var gate = rig.PassGate(text);
        Assert.True(gate.IsCollected);
        Assert.Equal(target, rig.Brain.TargetScale, 5);

        // The head aims slightly past the target, by ScaleLead on each axis, so a target of 2 ends
        // at 2.01.
        var goal = new Vector3(target + CharacterControl_BigBrain.ScaleLead);
        // The bound applies to the length of the whole scale vector, not to one axis. The longest
        // trip here, 1 to 3.01 on three axes, is about 3.48 long and has to fit into the 120
        // frames below; a lower ScaleSpeed would need more frames.
        float step = CharacterControl_BigBrain.ScaleSpeed * rig.Dt;
        var before = rig.Head.LocalScale;
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Host.RunFrame();
            var now = rig.Head.LocalScale;
            float moved = Vector3.Distance(before, now);
            Assert.True(moved <= step + 1e-5f, $"frame {frame}: the head moved {moved}, more than {step}");
            // Every axis alike, on the line from the start to the goal.
            Assert.Equal(now.X, now.Y, 5);
            Assert.Equal(now.X, now.Z, 5);
            float remaining = Vector3.Distance(before, goal);
            // A full step is taken until less than one remains, then exactly the remainder, and
            // nothing after arrival. That rules out both overshoot and an ease that slows down
            // near the goal.
            Assert.Equal(MathF.Min(step, remaining), moved, 4);
            before = now;
        }
        Assert.Equal(goal, rig.Head.LocalScale);
        Assert.Equal(0, rig.Losses);
    }

    /// <summary>
    /// The gate is taken before Activate, so the target is already 2 while the head waits at 1.
    /// Touching the same gate again must leave 2, not make 3.
    /// </summary>
    [Fact]
    public void The_head_stands_still_while_the_character_is_not_running_and_a_taken_gate_counts_once()
    {
        using var rig = new BigBrainRig(1f);
        var gate = rig.PassGate("+1");
        rig.Host.RunFrames(30);
        Assert.Equal(Vector3.One, rig.Head.LocalScale);
        rig.Brain.Touch(gate.GameObject);
        Assert.Equal(2f, rig.Brain.TargetScale);
        rig.Brain.Activate();
        Assert.True(rig.Road.Enable);
        Assert.True(rig.Animator.GetBool("Run"));
        rig.Host.RunSeconds(1f);
        Assert.Equal(new Vector3(2.01f), rig.Head.LocalScale);

        // Designers' growth in fortieths.
        rig.Brain.InstantAddScale(20f);
        // 20 fortieths are 0.5, so 2 becomes 2.5.
        Assert.Equal(2.5f, rig.Brain.TargetScale);
        rig.Brain.Deactivate();
        Assert.False(rig.Road.Enable);
        Assert.False(rig.Animator.GetBool("Run"));
        rig.Host.RunSeconds(0.5f);
        // The target is 2.5 by now, but Deactivate stops the easing, so the head keeps the size it
        // had.
        Assert.Equal(new Vector3(2.01f), rig.Head.LocalScale);
    }

    /// <summary>
    /// Layers 7, 8 and 9 are the usual zone, member and deadly obstacle, costing 15, 25 and 40
    /// fortieths. Landing exactly on zero loses, and 0.2 - 0.625 is held at 0 instead of going
    /// negative. Layers 0 and 12 cost nothing, yet the object is still thrown.
    /// </summary>
    public static TheoryData<float, int, float, bool> Hits => new()
    {
        // target, layer of the "Enemy", target after, lost
        { 1f, 7, 1f - 15f / 40f, false },
        { 1f, 8, 1f - 25f / 40f, false },
        { 2f, 9, 1f, false },
        { 1f, 9, 0f, true },
        { 0.5f, 9, 0f, true },
        { 0.2f, 8, 0f, true },
        { 1f, 0, 1f, false },
        { 1f, 12, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void An_enemy_is_thrown_and_costs_head_size_by_its_layer(float target, int layer, float after, bool lost)
    {
        using var rig = new BigBrainRig(target);
        rig.Brain.Activate();
        var obstacle = rig.Hit(Enemy, layer);

        Assert.Equal(after, rig.Brain.TargetScale, 5);
        Assert.False(obstacle.GetComponent<Volume>()!.Enabled);
        Assert.True(obstacle.GetComponent<AudioSource>()!.IsPlaying);
        rig.Host.RunFrame();
        Assert.True(obstacle.GetComponent<RigidBody>()!.Velocity.Length() > 10f, "the obstacle was not thrown");

        Assert.Equal(lost ? 1 : 0, rig.Losses);
        Assert.Equal(lost, rig.Brain.Defeated);
        Assert.Equal(lost, rig.Animator.GetBool("Defeated"));
        Assert.Equal(!lost, rig.Road.Enable);
        // A loss hands the body over to physics by clearing IsKinematic; a hit that is survived
        // leaves it kinematic.
        Assert.Equal(!lost, rig.Body.IsKinematic);
        if (lost)
        {
            // Gone at once, then a speck that eases toward its lead.
            Assert.True(rig.Head.LocalScale.X <= CharacterControl_BigBrain.ScaleLead + 1e-6f);
        }
        Assert.Equal(0, rig.Wins);
    }

    /// <summary>
    /// No frame is run after the hit, so the zero scale has to be set in the contact itself and not
    /// by the easing.
    /// </summary>
    [Fact]
    public void The_head_is_gone_at_once_when_the_target_reaches_nothing()
    {
        using var rig = new BigBrainRig(0.5f);
        rig.Brain.Activate();
        rig.Hit(Enemy, CrowdLayers.Current.DeadlyObstacle);
        Assert.Equal(Vector3.Zero, rig.Head.LocalScale);
        Assert.Equal(0f, rig.Brain.TargetScale);
        Assert.Equal(1, rig.Losses);
    }

    [Fact]
    public void A_defeated_character_lies_a_second_then_drifts_forward_spinning_and_loses_again_on_every_enemy()
    {
        using var rig = new BigBrainRig(0.5f);
        rig.Brain.Activate();
        rig.Hit(Enemy, CrowdLayers.Current.DeadlyObstacle);
        Assert.Equal(1, rig.Losses);
        var start = rig.Character.Transform.Position;

        rig.Host.RunSeconds(0.9f);
        Assert.Equal(start, rig.Character.Transform.Position);
        // Waiting on the timer instead of a fixed time starts the measurement when the drift does.
        rig.Host.RunUntil(() => rig.Brain.DefeatTimer >= 1f, 30, "the defeat timer");
        // Half the end speed along its own facing, a hundred degrees a second about the vertical.
        float path = 0f;
        var last = rig.Character.Transform.Position;
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Host.RunFrame();
            var now = rig.Character.Transform.Position;
            // Summing the frame distances measures along the curve. The facing turns about 100
            // degrees meanwhile, so the straight distance from start to end would be only about
            // 1.76, not 2.
            path += Vector3.Distance(last, now);
            last = now;
        }
        Assert.Equal(0.5f * 4f, path, 2);
        Assert.Equal(start.Y, rig.Character.Transform.Position.Y, 4);
        float yaw = GameMath.ToEuler(rig.Character.Transform.Rotation).Y;
        // Sixty frames are one second, hence about 100 degrees; the range leaves room for a few
        // frames' difference at the start.
        Assert.InRange(yaw, 90f, 105f);

        // Drifting into more enemies: thrown, and lost again; gates and the end line mean nothing now.
        var second = rig.Hit(Enemy, CrowdLayers.Current.EnemyMember);
        Assert.False(second.GetComponent<Volume>()!.Enabled);
        Assert.Equal(2, rig.Losses);
        Assert.Equal(0f, rig.Brain.TargetScale);
        var gate = rig.PassGate("+5");
        Assert.False(gate.IsCollected);
        Assert.Equal(0f, rig.Brain.TargetScale);
        rig.CrossEndLine();
        Assert.False(rig.Brain.EndTriggered);
        Assert.Equal(0, rig.EndLines);
        var step = rig.Hit(Step, 0);
        Assert.False(step.GetComponent<Volume>()!.Enabled);
        Assert.Equal(2, rig.Losses);
        Assert.Equal(0, rig.Wins);
    }

    /// <summary>
    /// The target goes 1.5, 0.625, then 0.625 - 0.875, which is held at 0. The same zero that loses
    /// on the road wins here because EndTriggered is set.
    /// </summary>
    [Fact]
    public void After_the_end_line_each_step_costs_thirty_five_fortieths_and_the_head_used_up_there_wins()
    {
        using var rig = new BigBrainRig(1.5f);
        rig.Brain.Activate();
        rig.CrossEndLine();
        Assert.True(rig.Brain.EndTriggered);
        Assert.Equal(1, rig.EndLines);
        // Road movement is switched off at the line; from here the character script moves the
        // character itself.
        Assert.False(rig.Road.Enable);
        Assert.True(rig.Animator.GetBool("EndLineRun"));

        var first = rig.Hit(Step, 0);
        Assert.Equal(1.5f - 35f / 40f, rig.Brain.TargetScale, 5);
        Assert.Equal(0.625f, rig.Brain.TargetScale, 5);
        Assert.False(first.GetComponent<Volume>()!.Enabled);
        Assert.Equal(0, rig.Wins);

        rig.Hit(Step, 0);
        Assert.Equal(0f, rig.Brain.TargetScale);
        Assert.Equal(1, rig.Wins);
        Assert.Equal(0, rig.Losses);
        Assert.Equal(Vector3.Zero, rig.Head.LocalScale);
        Assert.True(rig.Animator.GetBool("Win"));
        Assert.False(rig.Animator.GetBool("Defeated"));
        // Winning clears EndTriggered, so that flag alone cannot tell a won level from one still
        // on the road; Won does.
        Assert.False(rig.Brain.EndTriggered);
        Assert.False(rig.Brain.Defeated);
        Assert.True(rig.Body.IsKinematic);

        // The end walk has stopped.
        var at = rig.Character.Transform.Position;
        rig.Host.RunSeconds(1f);
        Assert.Equal(at, rig.Character.Transform.Position);
        Assert.True(rig.Brain.Won);

        // A won level stays won: a further step (met in the same moment, say) or obstacle is
        // thrown but neither loses nor wins again, and the end line does not restart the walk.
        var third = rig.Hit(Step, 0);
        rig.Hit(Enemy, CrowdLayers.Current.DeadlyObstacle);
        rig.CrossEndLine();
        Assert.False(third.GetComponent<Volume>()!.Enabled);
        Assert.Equal((1, 0, 1), (rig.Wins, rig.Losses, rig.EndLines));
        Assert.False(rig.Brain.EndTriggered);
    }

    /// <summary>
    /// Crossing the line drops the 20 degree turn, so forward is along Z again. From x = 3 at 2 a
    /// second the centre is reached after 1.5 seconds, and the check after 3 seconds shows that the
    /// character stops there instead of swinging past it.
    /// </summary>
    [Fact]
    public void The_end_walk_heads_for_the_centre_and_the_camera_reaches_its_offset_and_angle()
    {
        using var rig = new BigBrainRig(3f);
        rig.Character.Transform.Position = new Vector3(3f, 0f, 10f);
        rig.Character.Transform.Rotation = GameMath.Euler(0f, 20f, 0f);
        rig.Brain.Activate();
        rig.CrossEndLine();
        Assert.Equal(Quaternion.Identity, rig.Character.Transform.Rotation);

        rig.Host.RunSeconds(1f);
        var p = rig.Character.Transform.Position;
        // Sideways at half the speed (2 a second) toward x = 0, forward at 4 a second.
        Assert.Equal(1f, p.X, 1);
        Assert.InRange(p.Z, 13.9f, 14.1f);
        rig.Host.RunSeconds(2f);
        Assert.Equal(0f, rig.Character.Transform.Position.X, 4);

        // The camera keeps its starting offset plus the end offset, and turns to the end angle.
        // (The offset was taken when the character first ran, at the origin.)
        var startOffset = new Vector3(0f, 6f, -8f);
        // With the rig's end offset of (0, 3, -4) the camera should stand at (0, 9, -12) from the
        // character.
        var expected = rig.Character.Transform.Position + startOffset + rig.Brain.CameraOffset;
        var camera = rig.Camera.Transform;
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-3f, $"camera at {camera.Position}, expected {expected}");
        Assert.True(GameMath.Angle(camera.Rotation, GameMath.Euler(20f, 0f, 0f)) < 0.01f);
    }

    /// <summary>
    /// Twelve throws are compared in order. The fixed seed also keeps the check for both sides from
    /// failing by chance.
    /// </summary>
    [Fact]
    public void A_throw_is_a_random_push_within_its_ranges_and_the_same_seed_throws_the_same_way()
    {
        var first = Throws(seed: 7);
        Assert.Equal(first, Throws(seed: 7));
        Assert.NotEqual(first, Throws(seed: 8));
        foreach (var (velocity, spin) in first)
        {
            Assert.InRange(MathF.Abs(velocity.X), 4f, 11f);
            Assert.InRange(velocity.Y, 3f, 9f);
            Assert.InRange(velocity.Z, 10f, 34f);
            Assert.Equal(velocity.X, MathF.Round(velocity.X), 3);
            Assert.Equal(velocity / 5f, spin);
        }
        // Both sides come up.
        Assert.Contains(first, t => t.Velocity.X < 0f);
        Assert.Contains(first, t => t.Velocity.X > 0f);
    }

    private static List<(Vector3 Velocity, Vector3 Spin)> Throws(int seed)
    {
        // A head of 100 outlasts the twelve hits, which cost 12 x 0.375 = 4.5 in total, so no loss
        // interferes with the throws.
        using var rig = new BigBrainRig(100f, seed);
        // ToList makes the hits happen now. Left lazy, they would run only while the results are
        // read, after the frame below.
        var thrown = Enumerable.Range(0, 12).Select(_ => rig.Hit(Enemy, CrowdLayers.Current.EnemyZone)).ToList();
        // The throwables have no gravity or drag, so a frame leaves the thrown velocity unchanged.
        rig.Host.RunFrame();
        return thrown.Select(o => o.GetComponent<RigidBody>()!)
            .Select(b => (new Vector3(MathF.Round(b.Velocity.X, 3), MathF.Round(b.Velocity.Y, 3), MathF.Round(b.Velocity.Z, 3)), b.AngularVelocity))
            .ToList();
    }

    /// <summary>
    /// From a head of 1: dividing by zero gives no finite size, x0 gives 0, -9 gives -8, and "9"
    /// has no operator. These must end as a target of 0 with one loss.
    /// </summary>
    [Theory]
    [InlineData("÷0")]
    [InlineData("x0")]
    [InlineData("-9")]
    [InlineData("9")]
    public void A_gate_that_leaves_nothing_or_no_number_loses(string text)
    {
        using var rig = new BigBrainRig(1f);
        rig.Brain.Activate();
        rig.PassGate(text);
        Assert.Equal(0f, rig.Brain.TargetScale);
        Assert.Equal(1, rig.Losses);
        rig.Host.RunFrames(5);
        // Guards against an infinity or NaN from the gate's arithmetic reaching the head's scale
        // through the easing.
        Assert.True(float.IsFinite(rig.Head.LocalScale.X));
    }
}
