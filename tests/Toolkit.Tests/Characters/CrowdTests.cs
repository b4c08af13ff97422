/*
 * Tests the basic rules of the crowd: how gates, direct adds and deadly contacts change the count,
 * where members and their boxes stand, and how the road's side limits follow. Each test builds a
 * CrowdRig, triggers one or more changes directly, and runs just as much time as the ease or the
 * physics needs. Counts are checked on the holder's children, and in several tests on
 * NumberOfChilds and the boxes too, since these have to agree.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Tests.Characters;

public class CrowdTests
{
    [Fact]
    public void An_empty_holder_starts_with_one_member_at_the_centre_and_the_roads_own_limits()
    {
        using var rig = new CrowdRig();
        Assert.Equal(1, rig.Count);
        Assert.Equal(1, rig.Crowd.NumberOfChilds);
        rig.Host.RunSeconds(0.5f);
        // The first slot is the centre itself, so a lone member does not move and takes nothing
        // off the road's limits.
        Assert.Equal(Vector3.Zero, rig.MemberAt(0).Transform.LocalPosition);
        Assert.Equal(new Vector2(-4f, 4f), rig.Road.RoadConstraints);
        Assert.Single(rig.Crowd.MemberBoxes);
    }

    [Fact]
    public void A_times_two_gate_on_ten_adds_ten_at_the_holder_and_every_member_eases_exactly_onto_its_slot()
    {
        using var rig = new CrowdRig(startAmount: 10, toPositionDelta: 0.5f);
        rig.Host.RunSeconds(0.5f);
        rig.PassGate("x2");
        Assert.Equal(20, rig.Count);
        for (int i = 10; i < 20; i++)
            Assert.Equal(Vector3.Zero, rig.MemberAt(i).Transform.LocalPosition);

        // Half of the 0.5 s ease, so some members must still be on their way; the next 0.3 s take
        // it past the end.
        rig.Host.RunSeconds(0.25f);
        Assert.Contains(rig.Members, m => m.EaseProgress < 1f);
        rig.Host.RunSeconds(0.3f);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(1f, rig.MemberAt(i).EaseProgress);
            // Compared without a tolerance: the ease has to finish on the slot itself, not near
            // it.
            Assert.Equal(rig.SlotOf(i), rig.MemberAt(i).Transform.LocalPosition);
        }
        Assert.Equal(20, rig.Crowd.MemberBoxes.Count);
    }

    [Fact]
    public void The_ease_is_a_cubic_ease_out()
    {
        using var rig = new CrowdRig(startAmount: 2, toPositionDelta: 1f);
        // One step of 0.25 s in an ease of 1 s puts the progress at exactly a quarter.
        rig.Host.FixedDeltaTime = 0.25f;
        var slot = rig.SlotOf(1);
        // The first frame already ran a quarter of a 1/60 s step; restart the move from the centre.
        var member = rig.MemberAt(1);
        member.Transform.LocalPosition = Vector3.Zero;
        member.EditIdlePos(slot, true);
        rig.Host.RunFrame();
        // With a quarter done, the part covered is 1 − 0.75³ = 0.578, so the member is already
        // past half way.
        float a = 1f - 0.75f * 0.75f * 0.75f;
        Assert.Equal(slot.X * a, member.Transform.LocalPosition.X, 5);
        Assert.Equal(slot.Z * a, member.Transform.LocalPosition.Z, 5);
    }

    [Fact]
    public void A_minus_three_gate_on_ten_kills_the_last_three_with_decals_and_logs_the_shrink()
    {
        using var rig = new CrowdRig(startAmount: 10);
        // Lets the ease finish, so that any later movement of the survivors can only come from the
        // gate.
        rig.Host.RunSeconds(0.5f);
        var survivors = Enumerable.Range(0, 7).Select(i => rig.MemberAt(i)).ToList();
        // The objects are fetched before the gate, because these places no longer exist
        // afterwards.
        var doomed = Enumerable.Range(7, 3).Select(i => rig.MemberAt(i).GameObject).ToList();
        var before = survivors.Select(m => m.Transform.LocalPosition).ToList();

        rig.PassGate("-3");
        Assert.Equal(7, rig.Count);
        Assert.Equal(7, rig.Crowd.NumberOfChilds);
        var info = rig.Host.Log.Lines(LogLevel.Debug);
        // The log gives the new count of 7 next to the old one of 10.
        Assert.Contains("NextNumOfChilds===7", info);
        Assert.Contains("NumberOfChilds=======10", info);
        rig.Host.RunFrame();
        Assert.All(doomed, d => Assert.False(d.ActiveInHierarchy));
        Assert.All(doomed, d => Assert.NotSame(rig.Holder, d.Transform.Parent));
        Assert.Equal(3, rig.CountCopies("Splat"));
        // A loss at the end of the crowd does not set off a new layout, so the survivors must not
        // move at all.
        Assert.Equal(before, survivors.Select(m => m.Transform.LocalPosition));
        Assert.Equal(7, rig.Crowd.MemberBoxes.Count);
        Assert.Equal(0, rig.Losses);
    }

    [Theory]
    [InlineData("-15")]
    [InlineData("-10")]
    [InlineData("x0")]
    [InlineData("÷0")]     // an infinite result empties the crowd
    [InlineData("-1kk")]
    public void A_gate_that_leaves_no_member_loses_once_with_the_road_off(string gate)
    {
        using var rig = new CrowdRig(startAmount: 10);
        // Activation switches the road on, so finding it off below is the work of the loss.
        rig.Crowd.Activate();
        rig.PassGate(gate);
        Assert.Equal(0, rig.Count);
        Assert.Equal(0, rig.Crowd.NumberOfChilds);
        // Going below zero, as "-15" on ten would, still ends at zero members and raises the event
        // a single time.
        Assert.Equal(1, rig.Losses);
        Assert.False(rig.Road.Enable);
    }

    [Fact]
    public void Growth_stops_at_the_largest_crowd_setting()
    {
        using var rig = new CrowdRig(startAmount: 10, setup: c => c.MaxCrowdSize = 300);
        rig.PassGate("x1kk");
        // The product is far over the setting, and the count stops at 300.
        Assert.Equal(300, rig.Count);
        rig.Crowd.InstantAddChilds(5);
        Assert.Equal(300, rig.Count);
        // 300 − 50 = 250: the loss is taken from the real count, not from the number the first
        // gate asked for.
        rig.PassGate("-50");
        Assert.Equal(250, rig.Count);
        Assert.Equal(250, rig.Crowd.MemberBoxes.Count);
    }

    [Fact]
    public void Instant_add_grows_by_the_amount_and_activation_sets_the_road()
    {
        using var rig = new CrowdRig(startAmount: 3);
        rig.Crowd.InstantAddChilds(4);
        Assert.Equal(7, rig.Crowd.NumberOfChilds);
        rig.Crowd.Activate();
        Assert.True(rig.Road.Enable);
        Assert.True(rig.Crowd.IsActive);
        rig.Crowd.Deactivate();
        Assert.False(rig.Road.Enable);
    }

    /// <summary>
    /// Left limit is −4 less the smallest x, right limit 4 less the largest, each x times the
    /// holder's scale. In the second row 1.2 × 2 = 2.4 leaves 1.6. In the third no member stands
    /// left of the character, so the left limit goes out to −4.5. In the last the limits would
    /// cross at 1 and −1, and both become 0.
    /// </summary>
    public static TheoryData<float[], float, Vector2> LimitCases => new()
    {
        // member slot x values, holder scale x, expected limits on a (-4, 4) road
        { new[] { 0f, -1.2f, 1.2f }, 1f, new Vector2(-2.8f, 2.8f) },
        { new[] { 0f, -1.2f, 1.2f }, 2f, new Vector2(-1.6f, 1.6f) },
        { new[] { 0.5f, 1.5f }, 1f, new Vector2(-4.5f, 2.5f) },
        { new[] { 0f, -5f, 5f }, 1f, new Vector2(0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void Side_limits_keep_the_outer_members_on_the_road(float[] slotX, float scale, Vector2 expected)
    {
        using var rig = new CrowdRig(startAmount: slotX.Length);
        rig.Holder.LocalScale = new Vector3(scale, 1f, 1f);
        for (int i = 0; i < slotX.Length; i++)
            rig.MemberAt(i).EditIdlePos(new Vector3(slotX[i], 0f, 0f), false);
        // The slots were set by hand, so the limits have to be worked out again before they are
        // read.
        rig.Crowd.UpdateConsitrains();
        Assert.Equal(expected.X, rig.Road.RoadConstraints.X, 4);
        Assert.Equal(expected.Y, rig.Road.RoadConstraints.Y, 4);
    }

    [Fact]
    public void Member_boxes_follow_the_slots_and_are_reused_across_count_changes()
    {
        using var rig = new CrowdRig(startAmount: 5);
        var firstBoxes = rig.Crowd.MemberBoxes.ToList();
        rig.PassGate("+3");
        Assert.Equal(8, rig.Crowd.MemberBoxes.Count);
        // The first five must be the very boxes from before the gate, with three added after them.
        Assert.Equal(firstBoxes, rig.Crowd.MemberBoxes.Take(5));
        for (int i = 0; i < 8; i++)
        {
            var box = rig.Crowd.MemberBoxes[i];
            Assert.Equal(rig.SlotOf(i) + new Vector3(0f, 0.5f, 0f), box.Center);
            Assert.Equal(rig.Reference.Size, box.Size);
            Assert.True(box.IsTrigger);
            Assert.Same(rig.Boxes, box.GameObject);
        }
        rig.PassGate("-6");
        rig.Host.RunFrame();
        Assert.Equal(2, rig.Crowd.MemberBoxes.Count);
        // Eight members less six leave two; the boxes no longer needed must not stay enabled.
        Assert.Equal(2, rig.Boxes.GetComponents<BoxVolume>().Count(b => b.Enabled));
    }

    [Fact]
    public void A_collected_gate_is_skipped()
    {
        using var rig = new CrowdRig(startAmount: 4);
        // Built by hand instead of through PassGate, because the gate has to be marked collected
        // before the contact.
        var gate = new GameObject("Gate") { Tag = "Gate" }.AddComponent<Pavo.Toolkit.Combat.PAVO_Gate>();
        gate.GateText = "+5";
        gate.IsCollected = true;
        rig.Crowd.Touch(gate.GameObject);
        Assert.Equal(4, rig.Count);
    }

    [Fact]
    public void A_deadly_obstacle_kills_one_member_once()
    {
        using var rig = new CrowdRig(startAmount: 3);
        var spikes = new GameObject("Spikes") { Tag = "Enemy", Layer = CrowdLayers.Current.DeadlyObstacle };
        var victim = rig.MemberAt(2);
        victim.Touch(spikes);
        // The second contact meets a member that is already dead and must change neither the count
        // nor the splats.
        victim.Touch(spikes);
        Assert.Equal(2, rig.Count);
        Assert.Equal(2, rig.Crowd.NumberOfChilds);
        Assert.Equal(1, rig.CountCopies("Splat"));
    }

    [Fact]
    public void A_jump_pad_throws_a_member_up_and_the_end_line_holds_members_kinematic_without_gravity()
    {
        using var rig = new CrowdRig(startAmount: 2, setup: c => { c.EndLineMask = LayerMask.FromLayers(12); c.MaxChildsAtEndGame = 10; });
        // Longer than the 0.5 s ease, so the member is no longer being moved to its slot when it
        // is thrown.
        rig.Host.RunSeconds(0.6f);
        var body = rig.MemberAt(1).GetComponent<RigidBody>()!;
        // The body has to be free for the throw to move it, and without gravity the velocity stays
        // at the rig's JumpForce of 6.
        body.IsKinematic = false;
        body.UseGravity = false;
        rig.MemberAt(1).Touch(new GameObject("Pad") { Layer = CrowdLayers.Current.JumpPad });
        Assert.Equal(new Vector3(0f, 6f, 0f), body.Velocity);
        rig.Host.RunFrames(2);
        // 6 units a second over two frames of 1/60 s come to 0.2, well above the 0.1 asked for.
        Assert.True(rig.MemberAt(1).Transform.Position.Y > 0.1f);

        // Switched on again so that the end line has something to turn off.
        body.UseGravity = true;
        rig.Crowd.Touch(new GameObject("End line") { Layer = 12 });
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
    }
}
