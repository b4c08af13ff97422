/*
 * Checks when trigger contacts begin and end as volumes move, change shape, vanish, switch layer
 * or are ignored. A test builds volumes under a HeadlessHost, hands some of them a shared journal
 * list, runs frames and compares the journal with the expected lines. A line such as
 * gate:enter:runner names the listener first and the other volume last, so an object built without
 * a journal leaves no line of its own. A change and the assertion on its contacts need a RunFrame
 * between them. The theory data hold delegates, so that one test body can reach the same result in
 * several ways.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Physics;

public class TriggerContactTests
{
    // A unit box at x = -3 passes through a trigger gate at the origin, 0.25 per frame, by
    // each way an object can move; the gate and the box each hear one begin and one end.
    public static TheoryData<string, Action<BoxVolume, int>> Movers => new()
    {
        { "transform writes", (box, frame) => box.Transform.Position = new Vector3(-3f + 0.25f * frame, 0f, 0f) },
        { "a moving parent", (box, frame) =>
            {
                // Parenting happens once, while the carrier still stands at the origin, so the box
                // keeps a local x of -3. After that only the carrier is written: at frame 12 it
                // stands at x = 3 and the box at 0.
                if (frame == 0)
                    box.Transform.SetParent(new GameObject("carrier").Transform, worldPositionStays: true);
                box.Transform.Parent!.Position = new Vector3(0.25f * frame, 0f, 0f);
            } },
        { "local position under a scaled parent", (box, frame) =>
            {
                // The parent is made on the first frame only; later frames write the local
                // position and leave the hierarchy alone.
                if (frame == 0)
                {
                    var parent = new GameObject("scaled");
                    parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                    box.Transform.SetParent(parent.Transform, worldPositionStays: true);
                }
                // The division by 2 undoes the parent's scale of 2 along x. At frame 4 the box
                // should stand at x = -2, so the local value written is -1.
                box.Transform.LocalPosition = new Vector3((-3f + 0.25f * frame) / 2f, 0f, 0f);
            } },
        { "a kinematic body's MovePosition", (box, frame) =>
            {
                // The mover is called again on each frame, so the body added on the first call is
                // looked up and reused on the later ones.
                var body = box.GetComponent<RigidBody>() ?? box.GameObject.AddComponent<RigidBody>();
                body.IsKinematic = true;
                body.MovePosition(new Vector3(-3f + 0.25f * frame, 0f, 0f));
            } },
        { "a dynamic body's velocity", (box, frame) =>
            {
                // Only frame 0 sets anything up. From then on the body's own velocity has to carry
                // the box through the gate, with no transform writes to help it.
                if (frame > 0)
                    return;
                var body = box.GameObject.AddComponent<RigidBody>();
                // Without gravity the box travels along x alone, on the same path as the other
                // movers.
                body.UseGravity = false;
                // At 60 frames a second, 15 units a second come to the 0.25 per frame that the
                // other cases use.
                body.Velocity = new Vector3(15f, 0f, 0f);
            } },
    };

    /// <summary>
    /// Runs one mover through the whole passage. The four expected lines also fix the order: the
    /// gate, made first, is told before the runner, both when the contact begins and when it ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Movers))]
    public void A_box_passing_through_a_trigger_enters_once_and_exits_once(string how, Action<BoxVolume, int> move)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, new Vector3(1f, 2f, 2f), trigger: true, journal);
        var box = PhysicsScene.Box("runner", new Vector3(-3f, 0f, 0f), new Vector3(0.5f), trigger: false, journal);
        // The 25 frames take the box from x = -3 to x = 3. The half widths are 0.5 for the gate
        // and 0.25 for the runner, so the faces meet at x = -0.75 (frame 9) and part again after x
        // = 0.75 (frame 15), which leaves free frames on both sides.
        for (int frame = 0; frame <= 24; frame++)
        {
            move(box, frame);
            host.RunFrame();
        }
        // The comparison sits inside Assert.True so that a failure names the mover and prints the
        // whole journal.
        Assert.True(
            new[] { "gate:enter:runner", "runner:enter:gate", "gate:exit:runner", "runner:exit:gate" }.SequenceEqual(journal),
            $"{how}: {string.Join(", ", journal)}");
    }

    /// <summary>
    /// Only the scale changes here; neither object moves. The sphere's radius grows from 0.5 to 0.5
    /// * 3.2 = 1.6, while the crate's near face stands at 2 - 0.5 = 1.5, so the overlap exists only
    /// after the scaling.
    /// </summary>
    [Fact]
    public void Growing_a_volume_by_scale_starts_the_overlap()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var zone = PhysicsScene.Sphere("zone", Vector3.Zero, 0.5f, trigger: true, journal);
        PhysicsScene.Box("crate", new Vector3(2f, 0f, 0f), Vector3.One, trigger: false);
        host.RunFrame();
        Assert.Empty(journal);
        zone.Transform.LocalScale = new Vector3(3.2f);
        host.RunFrame();
        Assert.Equal(["zone:enter:crate"], journal);
    }

    /// <summary>
    /// The box starts at x = -0.75 with a half width of 0.5, and each change brings its right face
    /// to x = 1.25, where the crate's left face stands. A size of 4 gives -0.75 + 2, and a shift of
    /// 1.5 gives 0.75 + 0.5. Half a turn of the parent mirrors the centre to 0.75, up to rounding.
    /// The test therefore also expects a contact from faces that only just meet.
    /// </summary>
    public static TheoryData<string, Action<BoxVolume>> StillVolumeChanges => new()
    {
        { "size", v => v.Size = new Vector3(4f, 1f, 1f) },
        { "centre", v => v.Center = new Vector3(1.5f, 0f, 0f) },
        { "parent moved", v => v.Transform.Parent!.Position = new Vector3(1.5f, 0f, 0f) },
        { "parent turned", v => v.Transform.Parent!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) },
    };

    /// <summary>
    /// Guards against a volume's resting state being reused after something it depends on has
    /// changed, be it the volume's own fields or its parent's transform.
    /// </summary>
    [Theory]
    [MemberData(nameof(StillVolumeChanges))]
    public void A_volume_that_stood_still_for_steps_is_seen_as_soon_as_it_changes(string how, Action<BoxVolume> change)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var box = PhysicsScene.Box("box", Vector3.Zero, Vector3.One, trigger: true, journal);
        box.Transform.SetParent(parent.Transform, false);
        // The offset from the parent is what makes the turning case work: a box centred on its
        // parent would stay in place when the parent turns.
        box.Transform.LocalPosition = new Vector3(-0.75f, 0f, 0f);
        PhysicsScene.Box("crate", new Vector3(1.5f, 0f, 0f), new Vector3(0.5f), trigger: false);
        // Several frames without a change let the volume count as standing still before it is
        // changed, and the empty journal shows that there was no contact until then.
        host.RunFrames(3);
        Assert.Empty(journal);
        change(box);
        host.RunFrame();
        Assert.True(journal.SequenceEqual(["box:enter:crate"]), how + ": " + string.Join(", ", journal));
    }

    /// <summary>
    /// Each entry takes the runner out of the physics scene at a different level: the volume, its
    /// object, or a parent above it. The gate must be told in the same way for all of them.
    /// </summary>
    public static TheoryData<string, Action<BoxVolume>> Endings => new()
    {
        { "volume disabled", v => v.Enabled = false },
        { "volume destroyed", v => EngineObject.Destroy(v) },
        { "object destroyed", v => EngineObject.Destroy(v.GameObject) },
        { "object destroyed at once", v => EngineObject.DestroyImmediate(v.GameObject) },
        { "object deactivated", v => v.GameObject.SetActive(false) },
        { "parent deactivated", v =>
            {
                // The holder joins only now and is then switched off, so the runner's own active
                // flag is not what changes.
                var parent = new GameObject("holder");
                v.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
            } },
    };

    /// <summary>
    /// Only the gate keeps a journal, so the end has to reach the side that was left untouched,
    /// even when the volume it was touching has been destroyed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void The_other_side_hears_the_end_when_a_volume_goes_away(string how, Action<BoxVolume> end)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true, journal);
        var runner = PhysicsScene.Box("runner", Vector3.Zero, Vector3.One, trigger: false);
        host.RunFrame();
        Assert.Equal(["gate:enter:runner"], journal);
        end(runner);
        // The second frame leaves room for a destruction that is carried out late, and would show
        // an end that was reported twice.
        host.RunFrames(2);
        Assert.True(new[] { "gate:enter:runner", "gate:exit:runner" }.SequenceEqual(journal), $"{how}: {string.Join(", ", journal)}");
    }

    /// <summary>
    /// The volume is in the same state before and after the two writes, so comparing overlaps from
    /// step to step would find no difference. The contact must still end and begin again, both
    /// within the one frame that follows.
    /// </summary>
    [Fact]
    public void A_volume_switched_off_and_on_between_steps_ends_and_begins_again()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true, journal);
        var runner = PhysicsScene.Box("runner", Vector3.Zero, Vector3.One, trigger: false);
        host.RunFrame();
        runner.Enabled = false;
        runner.Enabled = true;
        host.RunFrame();
        Assert.Equal(["gate:enter:runner", "gate:exit:runner", "gate:enter:runner"], journal);
    }

    /// <summary>
    /// Here only the runner listens. Disabling its volume leaves the object active, so it hears the
    /// exit; deactivating the object silences it, and the last frame adds no fourth line.
    /// </summary>
    [Fact]
    public void The_disabled_volume_keeps_its_own_object_informed_but_a_deactivated_object_hears_nothing()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var runner = PhysicsScene.Box("runner", Vector3.Zero, Vector3.One, trigger: false, journal);
        host.RunFrame();
        runner.Enabled = false;
        host.RunFrame();
        runner.Enabled = true;
        host.RunFrame();
        runner.GameObject.SetActive(false);
        host.RunFrame();
        Assert.Equal(["runner:enter:gate", "runner:exit:gate", "runner:enter:gate"], journal);
    }

    /// <summary>
    /// A contact is told at two levels: the body hears about the gate once for all the volumes
    /// below it, while an object that carries a volume hears about its own. The gate in turn hears
    /// each volume separately.
    /// </summary>
    [Fact]
    public void Child_volumes_of_a_body_report_once_to_the_body_and_each_to_their_own_object()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var crowd = new GameObject("crowd");
        crowd.AddComponent<RigidBody>();
        crowd.AddComponent<ContactProbe>().Journal = journal;
        var holder = new GameObject("holder");
        holder.Transform.SetParent(crowd.Transform);
        for (int i = 0; i < 3; i++)
        {
            var box = holder.AddComponent<BoxVolume>();
            box.IsTrigger = true;
            // The centres 0, 0.3 and 0.6 with a width of 0.25 keep the three boxes apart from each
            // other and well inside the gate, which is 4 wide.
            box.Center = new Vector3(i * 0.3f, 0f, 0f);
            box.Size = new Vector3(0.25f);
        }
        var member = new GameObject("member");
        member.Transform.SetParent(crowd.Transform);
        member.AddComponent<SphereVolume>().IsTrigger = true;
        member.AddComponent<ContactProbe>().Journal = journal;
        // The gate waits at z = 5, out of reach until the whole crowd is moved there by its root.
        var gate = PhysicsScene.Box("gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 2f, 0.5f), trigger: true, journal);

        host.RunFrame();
        Assert.Empty(journal);
        crowd.Transform.Position = new Vector3(0f, 0f, 5f);
        host.RunFrame();
        // The gate hears each of the crowd's four volumes; the crowd hears the gate once.
        Assert.Equal(1, journal.Count(e => e == "crowd:enter:gate"));
        Assert.Equal(1, journal.Count(e => e == "member:enter:gate"));
        Assert.Equal(3, journal.Count(e => e == "gate:enter:holder"));
        Assert.Equal(1, journal.Count(e => e == "gate:enter:member"));
        // One line for the crowd, one for the member and four for the gate make 6. The holder has
        // no probe, so its three boxes add nothing from their own side.
        Assert.Equal(6, journal.Count);

        // One member leaving is not the crowd leaving; the last one leaving is.
        journal.Clear();
        // The deactivated member hears nothing itself, and the holder's boxes still touch the
        // gate, so the crowd has no exit yet.
        member.SetActive(false);
        host.RunFrame();
        Assert.Equal(["gate:exit:member"], journal);
        journal.Clear();
        crowd.Transform.Position = Vector3.Zero;
        host.RunFrame();
        Assert.Equal(1, journal.Count(e => e == "crowd:exit:gate"));
        Assert.Equal(3, journal.Count(e => e == "gate:exit:holder"));
        // One exit for the crowd and three for the holder's boxes; the member had already left.
        Assert.Equal(4, journal.Count);
    }

    /// <summary>
    /// The pickup's local position stays (0, 0, 1) throughout. Under the parent at x = 10 this puts
    /// it right on the crate, and without a parent it is back at x = 0, so the contact depends on
    /// the parent link alone.
    /// </summary>
    [Fact]
    public void A_trigger_moved_by_re_parenting_begins_and_ends_contacts()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var near = new GameObject("near");
        near.Transform.Position = new Vector3(10f, 0f, 0f);
        PhysicsScene.Box("crate", new Vector3(10f, 0f, 1f), Vector3.One, trigger: false);
        var pickup = PhysicsScene.Sphere("pickup", Vector3.Zero, 0.5f, trigger: true, journal);
        pickup.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        host.RunFrame();
        Assert.Empty(journal);
        pickup.Transform.SetParent(near.Transform, worldPositionStays: false);
        host.RunFrame();
        pickup.Transform.SetParent(null, worldPositionStays: false);
        host.RunFrame();
        Assert.Equal(["pickup:enter:crate", "pickup:exit:crate"], journal);
    }

    /// <summary>
    /// The second box is added to the gate's own object and is the only possible partner for its
    /// trigger, so a single line in the journal would mean that the object had touched itself.
    /// </summary>
    [Fact]
    public void Volumes_of_one_object_never_touch_each_other()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var gate = PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true, journal);
        gate.GameObject.AddComponent<BoxVolume>();
        host.RunFrame();
        Assert.Empty(journal);
    }

    /// <summary>
    /// The volumes stand still, so the ignore setting alone ends and restarts the contact with a.
    /// The contact with b runs on undisturbed, which is why b appears only once.
    /// </summary>
    [Fact]
    public void An_ignored_pair_ends_its_contact_and_begins_again_when_no_longer_ignored()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var gate = PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true, journal);
        var a = PhysicsScene.Box("a", Vector3.Zero, Vector3.One, trigger: false);
        var b = PhysicsScene.Box("b", Vector3.Zero, Vector3.One, trigger: false);
        host.RunFrame();
        Pavo.Engine.Physics.IgnoreCollision(gate, a);
        // Asks with the arguments swapped, because the setting belongs to the pair and not to an
        // order of its two volumes.
        Assert.True(Pavo.Engine.Physics.GetIgnoreCollision(a, gate));
        host.RunFrame();
        Pavo.Engine.Physics.IgnoreCollision(gate, a, ignore: false);
        host.RunFrame();
        Assert.Equal(["gate:enter:a", "gate:enter:b", "gate:exit:a", "gate:enter:a"], journal);
    }

    public static TheoryData<int, int, bool, bool> LayerCases => new()
    {
        // gate layer, runner layer, ignore those two layers?, expect a contact
        { 0, 0, false, true },
        { 7, 8, false, true },
        { 7, 8, true, false },
        { 8, 8, true, false },
        { 7, 7, true, false },
    };

    /// <summary>
    /// Sets one entry of the layer matrix and looks for the contact it should allow or prevent, for
    /// two different layers and for a layer against itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayerCases))]
    public void The_layer_matrix_decides_which_layers_meet(int gateLayer, int runnerLayer, bool ignore, bool expectContact)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, Vector3.One, trigger: true, journal, layer: gateLayer);
        PhysicsScene.Box("runner", Vector3.Zero, Vector3.One, trigger: false, layer: runnerLayer);
        // The bystander on layer 3 is not touched by any case. Its contact proves that the gate
        // still reports, so a missing runner line can only come from the matrix.
        PhysicsScene.Box("bystander", Vector3.Zero, Vector3.One, trigger: false, layer: 3);
        // The pair must start out as not ignored, which also shows that settings from an earlier
        // case have not carried over.
        Assert.False(Pavo.Engine.Physics.GetIgnoreLayerCollision(gateLayer, runnerLayer));
        Pavo.Engine.Physics.IgnoreLayerCollision(gateLayer, runnerLayer, ignore);
        // Read back with the layers swapped, since the matrix has to be symmetric.
        Assert.Equal(ignore, Pavo.Engine.Physics.GetIgnoreLayerCollision(runnerLayer, gateLayer));
        host.RunFrame();
        Assert.Equal(expectContact, journal.Contains("gate:enter:runner"));
        Assert.Contains("gate:enter:bystander", journal);
    }

    /// <summary>
    /// Both boxes keep a journal and overlap fully, so silence can only mean that a pair without a
    /// trigger is left out.
    /// </summary>
    [Fact]
    public void Two_solid_volumes_without_a_trigger_report_no_trigger_contact()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("wall", Vector3.Zero, Vector3.One, trigger: false, journal);
        PhysicsScene.Box("crate", Vector3.Zero, Vector3.One, trigger: false, journal);
        host.RunFrame();
        Assert.Empty(journal);
    }

    /// <summary>
    /// Adds one pair per frame so that whatever stores the pairs has to grow while older contacts
    /// are in it. A contact lost or repeated during that growth would show as an extra or missing
    /// line.
    /// </summary>
    [Fact]
    public void Pairs_joining_one_by_one_past_every_table_size_each_begin_once_and_end_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, new Vector3(20f, 2f, 20f), trigger: true, journal);
        var runners = new List<BoxVolume>();
        for (int i = 0; i < 300; i++)
        {
            // The runners stand 1 apart and are 0.2 wide, in rows of 17: number 20 lands at x = 3
            // - 8 = -5, z = 1 - 8 = -7. All 300 positions lie within the gate's half width of 10.
            runners.Add(PhysicsScene.Box("r" + i, new Vector3(i % 17 - 8f, 0f, i / 17 - 8f), new Vector3(0.2f), trigger: false));
            host.RunFrame();
        }
        // Further frames without any change must not begin a contact a second time.
        host.RunFrames(3);
        Assert.Equal(runners.Select(r => "gate:enter:" + r.Name), journal);

        // Leaving in a scattered order, a few at a time, while the others stand.
        var leaving = runners.Where((r, i) => i % 3 == 1).ToList();
        // Except keeps the order of the first list, which the last assertion relies on.
        var staying = runners.Except(leaving).ToList();
        journal.Clear();
        // The 100 leaving runners go in batches of 7, so 14 full batches and one of 2. A batch
        // keeps the order in which its runners were made, so the exits can be compared with the
        // plain list.
        for (int i = 0; i < leaving.Count; i += 7)
        {
            foreach (var r in leaving.Skip(i).Take(7))
                r.Transform.Position += new Vector3(0f, 50f, 0f);
            host.RunFrame();
        }
        host.RunFrames(3);
        Assert.Equal(leaving.Select(r => "gate:exit:" + r.Name), journal);
        journal.Clear();
        foreach (var r in staying)
            r.Transform.Position += new Vector3(0f, 50f, 0f);
        host.RunFrame();
        Assert.Equal(staying.Select(r => "gate:exit:" + r.Name), journal);
    }

    // The step reads each volume's layer from a copy the object keeps up to date: a layer set
    // after the volume was added, or the layer of a copy, is the one that counts.
    public static TheoryData<string, Func<GameObject, GameObject>> LayerChanges => new()
    {
        { "set after the volume", runner => { runner.Layer = 3; return runner; } },
        { "set on a copy", runner =>
            {
                runner.Layer = 3;
                var copy = EngineObject.Instantiate(runner);
                copy.Name = "copy";
                // The source moves on to layer 4 before it is destroyed, so the copy must hold a
                // layer 3 of its own and not follow the source.
                runner.Layer = 4;
                EngineObject.Destroy(runner);
                return copy;
            } },
    };

    [Theory]
    [MemberData(nameof(LayerChanges))]
    public void A_volume_meets_what_its_objects_current_layer_meets(string how, Func<GameObject, GameObject> change)
    {
        using var host = new HeadlessHost();
        // Layer 3 is set to ignore layer 0, where the gate stands, before the runner ever uses it.
        Pavo.Engine.Physics.IgnoreLayerCollision(3, 0);
        var journal = new List<string>();
        PhysicsScene.Box("gate", Vector3.Zero, new Vector3(2f), trigger: true, journal);
        var runner = PhysicsScene.Box("runner", Vector3.Zero, new Vector3(0.5f), trigger: false).GameObject;
        host.RunFrame();
        Assert.Equal(["gate:enter:runner"], journal);
        journal.Clear();
        var moved = change(runner);
        // The second frame gives a late begin from the copy a chance to show up.
        host.RunFrames(2);
        // On layer 3 the pair is ignored: the runner's contact ends and its copy's never begins.
        Assert.True(journal.SequenceEqual(["gate:exit:runner"]), $"{how}: {string.Join(", ", journal)}");
        journal.Clear();
        // Returning to layer 0 must bring the contact back without any movement, under the name of
        // whichever object was left.
        moved.Layer = 0;
        host.RunFrame();
        Assert.True(journal.SequenceEqual([$"gate:enter:{moved.Name}"]), $"{how}: {string.Join(", ", journal)}");
    }

    // Contacts reach only the behaviours whose class overrides the callback, which includes an
    // override inherited from a base class and one that listens for the end alone.
    [Fact]
    public void Contact_callbacks_reach_overrides_inherited_or_of_the_end_alone()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var gate = PhysicsScene.Box("gate", Vector3.Zero, new Vector3(2f), trigger: true);
        gate.GameObject.AddComponent<InheritedListener>().Journal = journal;
        gate.GameObject.AddComponent<ExitListener>().Journal = journal;
        var runner = PhysicsScene.Box("runner", Vector3.Zero, new Vector3(0.5f), trigger: false);
        host.RunFrame();
        // At x = 10 the runner is far beyond the 1.25 at which the two boxes still reach each
        // other, so the contact ends.
        runner.Transform.Position = new Vector3(10f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(["inherited:enter:runner", "inherited:exit:runner", "exit-only:exit:runner"], journal);
    }

    private class BaseListener : Behaviour
    {
        /// <summary>
        /// The test replaces this list with the shared journal, so that lines from both listeners
        /// keep their order.
        /// </summary>
        public List<string> Journal = new();

        protected override void OnTriggerEnter(Volume other) => Journal.Add($"inherited:enter:{other.Name}");

        protected override void OnTriggerExit(Volume other) => Journal.Add($"inherited:exit:{other.Name}");
    }

    /// <summary>
    /// Declares no callback itself, so its lines can come only through the overrides it inherits.
    /// </summary>
    private sealed class InheritedListener : BaseListener
    {
    }

    /// <summary>
    /// Has no override for the beginning, so it must be passed over then and still be told of the
    /// end.
    /// </summary>
    private sealed class ExitListener : Behaviour
    {
        public List<string> Journal = new();

        protected override void OnTriggerExit(Volume other) => Journal.Add($"exit-only:exit:{other.Name}");
    }
}
