/*
 * Checks the actions that create, remove, switch and watch objects: bursts, spawners, delayed
 * destruction, toggle swaps, random selection, events and contact relays. Tests start a
 * HeadlessHost, attach the action with Host or HostOn, and play it by name; effects bound to time
 * or contact need frames run before they are checked. Templates are built detached, so they stay
 * out of the scene and out of the counts. Chip and Chips serve the burst tests, Watched and
 * Visitor the relay tests.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using static Pavo.Toolkit.Tests.Actions.ActionRig;

namespace Pavo.Toolkit.Tests.Actions;

public class ObjectActionTests
{
    /// <summary>A debris piece that removes itself <paramref name="lifetime"/> seconds after it appears.</summary>
    private static GameObject Chip(float lifetime)
    {
        // Detached, so the template does not run its own countdown in the scene; the Destroy
        // action plays on awake and therefore starts with each copy that is spawned.
        var chip = GameObject.CreateDetached("chip");
        chip.AddComponent<BoxVolume>().Size = new Vector3(0.2f);
        chip.AddComponent<PAVO_Action>().actions.Add(new PAVOAction_Destroy { PlayOnAwake = true, DestroyAfter = lifetime });
        return chip;
    }

    /// <summary>
    /// Relies on copies keeping the template's name and being roots of the scene. The template is
    /// detached and so not counted, nor are pieces already destroyed.
    /// </summary>
    private static int Chips() => World.Current.ActiveScene.RootObjects.Count(r => r.Name == "chip" && !r.IsDestroyed);

    /// <summary>
    /// The bounds are ordered, rounded outwards and kept at zero or more: (12, 6) becomes 6 to 12,
    /// (2.5, 3.2) becomes 2 to 4 and (-3, 0.5) becomes 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(12f, 6f, 6, 12)]
    [InlineData(2.5f, 3.2f, 2, 4)]
    [InlineData(-3f, 0.5f, 0, 1)]
    public void A_burst_spawns_a_whole_number_of_pieces_within_its_range_and_they_go_after_their_lifetime(float a, float b, int lo, int hi)
    {
        using var world = new HeadlessHost(seed: 11);
        var burst = new PAVOAction_Burst { Prefabs = [Chip(0.5f)], SpawnCountRange = new Vector2(a, b) };
        var host = Host("crate", burst);
        Assert.Equal((lo, hi), burst.CountBounds());
        var seen = new HashSet<int>();
        // No frame runs inside the loop, so no piece expires between the two counts and the
        // difference is what one play made.
        for (int i = 0; i < 40; i++)
        {
            int before = Chips();
            host.PlayAction(burst.ActionName);
            int made = Chips() - before;
            Assert.InRange(made, lo, hi);
            seen.Add(made);
        }
        // Both ends must turn up within 40 plays, which shows that the range includes them. The
        // fixed seed keeps the draws the same on each run.
        Assert.Contains(lo, seen);
        Assert.Contains(hi, seen);
        world.RunSeconds(0.5f);
        // One extra frame leaves room for pieces whose half second ends right at the border of a
        // step.
        world.RunFrame();
        Assert.Equal(0, Chips());
    }

    [Fact]
    public void A_linear_burst_with_an_upward_floor_starts_every_piece_at_least_that_fast_upward()
    {
        using var world = new HeadlessHost(seed: 5);
        var burst = new PAVOAction_Burst
        {
            Prefabs = [Chip(5f), null], Mode = MotionMode.LinearVelocity, UpwardOnlyY = true, MinUpwardY = 1f,
            VelocityMin = new Vector3(-1, -4, -1), VelocityMax = new Vector3(1, -2, 1), SpawnCountRange = new Vector2(20, 20),
        };
        var host = Host("crate", burst);
        host.PlayAction(burst.ActionName);
        var bodies = World.Current.ActiveScene.RootObjects.Where(r => r.Name == "chip").Select(r => r.GetComponent<RigidBody>()!).ToList();
        // The empty template entry skips its pieces.
        Assert.InRange(bodies.Count, 1, 19);
        // Chip adds no RigidBody, so the burst must have supplied the body, with continuous
        // collision switched on.
        Assert.All(bodies, body => Assert.True(body.Velocity.Y >= 1f && body.ContinuousCollision));
    }

    [Fact]
    public void An_explosion_throws_the_pieces_away_from_the_centre()
    {
        using var world = new HeadlessHost(seed: 2);
        // With the extra impulse range at zero, the direction checked below comes from the
        // explosion without a random addition.
        var burst = new PAVOAction_Burst { Prefabs = [Chip(5f)], ExtraImpulseRange = Vector2.Zero, SpawnJitterRadius = 1f };
        var host = Host("crate", burst);
        host.PlayAction(burst.ActionName);
        var pieces = World.Current.ActiveScene.RootObjects.Where(r => r.Name == "chip").ToList();
        // A positive dot product means that the velocity points away from the centre, which is
        // taken as 0.2 below the origin. It is read before any frame has moved the pieces.
        Assert.All(pieces, p => Assert.True(Vector3.Dot(p.GetComponent<RigidBody>()!.Velocity, p.Transform.Position + new Vector3(0, 0.2f, 0)) > 0f));
    }

    [Fact]
    public void A_burst_without_templates_warns_and_spawns_nothing()
    {
        using var world = new HeadlessHost();
        var host = Host("crate", new PAVOAction_Burst());
        host.PlayAction("Burst");
        Assert.Contains(PAVOAction_Burst.NoPrefabsWarning, world.Log.Lines(LogLevel.Warning));
        // The one root left is the host's own object.
        Assert.Single(World.Current.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_spawner_over_children_makes_one_copy_at_each_child_plus_the_offset(int children, int expected)
    {
        using var world = new HeadlessHost();
        var points = GameObject.CreateDetached("points");
        for (int i = 0; i < children; i++)
        {
            var child = GameObject.CreateDetached("p" + i);
            child.Transform.SetParent(points.Transform, false);
            child.Transform.LocalPosition = new Vector3(i, 0, 0);
        }
        var coin = GameObject.CreateDetached("coin");
        // The copies are added to the very parent whose children mark the places. Three children
        // must still give three copies, so a copy must not be taken for another place to spawn at.
        var spawn = new PAVOAction_Spawner { TargetChildren = true, SpawnedObject = coin, Offset = new Vector3(0, 1, 0), AsChildTo = points };
        var host = HostOn(points, spawn);
        host.PlayAction(spawn.ActionName);
        var copies = points.Transform.Children.Where(c => c.GameObject.Name == "coin").ToList();
        // With no children there are no copies at all; the spawner does not fall back to its own
        // position.
        Assert.Equal(expected, copies.Count);
        for (int i = 0; i < copies.Count; i++)
            Assert.Equal(new Vector3(i, 1, 0), copies[i].Position);
    }

    /// <summary>
    /// Not following, a coin of size 2 keeps world size 2 under a parent scaled by 2. Following, a
    /// coin of 0.5 is multiplied by the parent: 0.5 x 2 = 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void A_spawner_under_a_scaled_parent_keeps_the_world_size_unless_it_follows_the_parent_scale(bool follow, float expectedWorldScale)
    {
        using var world = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2);
        var coin = GameObject.CreateDetached("coin");
        coin.Transform.LocalScale = new Vector3(follow ? 0.5f : 2f);
        var spawn = new PAVOAction_Spawner { SpawnedObject = coin, AsChildTo = parent, FollowParentScale = follow, AutoDestruct = true, LifeTime = 1f };
        var host = Host("spawner", spawn);
        host.PlayAction(spawn.ActionName);
        var copy = parent.Transform.GetChild(0);
        Assert.Equal(expectedWorldScale, copy.LossyScale.X, 4);
        world.RunSeconds(1f);
        // A further frame is allowed after the one-second lifetime so that the removal has taken
        // effect before the children are counted.
        world.RunFrame();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    /// <summary>
    /// Two seconds are 120 frames at 60 per second; a delay of 0 is given one frame, as the target
    /// is still there right after the play.
    /// </summary>
    [Theory]
    [InlineData(2f, 120)]
    [InlineData(0f, 1)]
    public void A_destroy_removes_its_target_after_its_delay(float delay, int frames)
    {
        using var world = new HeadlessHost();
        var victim = new GameObject("victim");
        var host = Host("host", new PAVOAction_Destroy { TargetObject = victim, DestroyAfter = delay });
        world.RunFrame();
        host.PlayAction("Destroy");
        // The target must survive 119 frames, or none for the zero delay, and be gone two frames
        // later, which leaves one frame of tolerance.
        world.RunFrames(frames - 1);
        Assert.False(victim.IsDestroyed);
        world.RunFrames(2);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void A_swap_follows_its_toggle_from_creation_and_no_longer_after_a_stop()
    {
        using var world = new HeadlessHost();
        var toggle = new GameObject("toggle").AddComponent<Toggle>();
        var on = new GameObject("on");
        var off = new GameObject("off");
        // The second entry has neither a controller nor objects, and the swap must pass over it
        // without failing.
        var swap = new PAVOAction_Swap { ToggleList = [new ToggleSwap { Controller = toggle, OnTrueObject = on, OnFalseObject = off }, new ToggleSwap()] };
        var host = Host("host", swap);
        host.PlayAction(swap.ActionName);
        // The toggle was never set, so its state on creation is on and the play applies that at
        // once.
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        toggle.IsOn = false;
        // The swap reacts to the change itself; no frame runs between setting the toggle and the
        // check.
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        host.StopAction(swap.ActionName);
        toggle.IsOn = true;
        // After the stop, the objects keep their last state and are not reset.
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        host.PlayAction(swap.ActionName);
        // A new play reads the toggle as it is now, so the change missed while stopped is caught
        // up.
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
    }

    [Fact]
    public void A_random_select_leaves_exactly_the_chosen_object_active()
    {
        using var world = new HeadlessHost(seed: 4);
        var only = new GameObject("only");
        var one = new PAVOAction_RandomSelect { ObjectsList = [only] };
        var host = Host("host", one);
        for (int i = 0; i < 5; i++)
        {
            host.PlayAction(one.ActionName);
            Assert.True(only.ActiveSelf);
        }
        var three = new List<GameObject?> { new GameObject("a"), new GameObject("b"), null };
        var pick = new PAVOAction_RandomSelect { ActionName = "Pick", ObjectsList = three };
        host.actions.Add(pick);
        // This action joins after Host has set up the others, so its owner is assigned by hand
        // before it is played.
        pick.Owner = host;
        var counts = new int[4];
        for (int i = 0; i < 60; i++)
        {
            host.PlayAction("Pick");
            int active = three.Count(o => o is not null && o.ActiveSelf);
            Assert.InRange(active, 0, 1);
            // A null entry can be chosen too and leaves nothing active; such plays are counted at
            // index 3. Index 2 is the null's own place, which the search never returns.
            counts[active == 0 ? 3 : three.FindIndex(o => o is not null && o.ActiveSelf)]++;
        }
        Assert.All(new[] { counts[0], counts[1], counts[3] }, c => Assert.True(c > 0));
    }

    [Fact]
    public void An_events_action_raises_nothing_on_a_stop_while_disabled_and_always_on_destruction()
    {
        using var world = new HeadlessHost();
        var journal = new List<string>();
        var events = new PAVOAction_Events();
        events.OnPlay.AddListener(() => journal.Add("play"));
        events.OnStop.AddListener(() => journal.Add("stop"));
        events.OnBehaviorDestroy.AddListener(() => journal.Add("destroy"));
        var host = Host("host", events);
        host.PlayAction("Events");
        host.StopAction("Events");
        host.Enabled = false;
        host.StopAction("Events");
        // While the host is disabled, neither the stop nor this play adds to the journal, although
        // both listeners are still attached.
        host.PlayAction("Events");
        EngineObject.Destroy(host.GameObject);
        // The destruction has to take effect before the journal is read; its event comes through
        // although the host is disabled.
        world.RunFrame();
        Assert.Equal(["play", "stop", "destroy"], journal);
    }

    /// <summary>A trigger box at the origin watched by a contact relay, and a visitor that walks into it.</summary>
    private static (PAVO_Action Host, List<string> Journal) Watched(PAVOAction_Collision_Trigger relay)
    {
        var journal = new List<string>();
        relay.OnTriggerEnter.AddListener(go => journal.Add("enter " + go.Name));
        relay.OnTriggerExit.AddListener(go => journal.Add("exit " + go.Name));
        var gate = GameObject.CreateDetached("gate");
        var box = gate.AddComponent<BoxVolume>();
        box.IsTrigger = true;
        return (HostOn(gate, relay), journal);
    }

    private static GameObject Visitor(string name, string tag, int layer)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        // Starts 20 units from the gate at the origin, so no contact exists until a test moves the
        // visitor.
        go.Transform.Position = new Vector3(0, 0, 20);
        go.AddComponent<BoxVolume>().IsTrigger = true;
        return go;
    }

    /// <summary>
    /// A tag or a layer is enough by itself; the two lists are not combined as a joint condition.
    /// With both empty, nothing passes, so an unconfigured relay is silent and not open to
    /// everything.
    /// </summary>
    public static TheoryData<string, string[], int[], string[]> FilterCases => new()
    {
        { "by tag only", ["Character"], [], ["enter runner", "exit runner"] },
        { "by layer only", [], [9], ["enter rock", "exit rock"] },
        { "tag or layer", ["Character"], [9], ["enter runner", "enter rock", "exit runner", "exit rock"] },
        { "nothing chosen", [], [], [] },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void A_contact_relay_passes_on_only_objects_with_a_chosen_tag_or_layer(string scenario, string[] tags, int[] layers, string[] expected)
    {
        using var world = new HeadlessHost();
        var relay = new PAVOAction_Collision_Trigger { UseOnTrigger = true, TargetTags = tags, TargetLayers = LayerMask.FromLayers(layers) };
        var (host, journal) = Watched(relay);
        var runner = Visitor("runner", "Character", 0);
        var rock = Visitor("rock", "Untagged", 9);
        var stranger = Visitor("stranger", "Enemy", 3);
        // The visitors spend a frame outside the gate before the relay plays, so the later moves
        // count as fresh contacts.
        world.RunFrame();
        host.PlayAction(relay.ActionName);
        foreach (var v in new[] { runner, rock, stranger })
            v.Transform.Position = Vector3.Zero;
        // Contacts are found during a frame, so each move needs one before its enter or exit shows
        // up. The stranger matches no case and must never appear in the journal.
        world.RunFrame();
        foreach (var v in new[] { runner, rock, stranger })
            v.Transform.Position = new Vector3(0, 0, 20);
        world.RunFrame();
        Assert.True(expected.SequenceEqual(journal), scenario + ": " + string.Join(", ", journal));
    }

    [Fact]
    public void A_contact_relay_is_silent_before_its_play_and_after_its_stop_and_serves_the_first_action_played()
    {
        using var world = new HeadlessHost();
        var first = new PAVOAction_Collision_Trigger { UseOnTrigger = true, TargetTags = ["Character"] };
        var (host, journal) = Watched(first);
        var second = new PAVOAction_Collision_Trigger { ActionName = "Second", UseOnTrigger = true, TargetTags = ["Character"] };
        second.OnTriggerEnter.AddListener(go => journal.Add("second " + go.Name));
        host.actions.Add(second);
        // Added after the host was set up, so the owner is set by hand here as well.
        second.Owner = host;
        var runner = Visitor("runner", "Character", 0);
        void Visit()
        {
            runner.Transform.Position = Vector3.Zero;
            world.RunFrame();
            runner.Transform.Position = new Vector3(0, 0, 20);
            world.RunFrame();
        }
        Visit();
        Assert.Empty(journal);
        host.PlayAction(first.ActionName);
        host.PlayAction("Second");
        Visit();
        // Both actions are playing and would accept the runner, but only the one played first
        // reports.
        Assert.Equal(["enter runner", "exit runner"], journal);
        host.StopAction(first.ActionName);
        Visit();
        // The count stays at two, so the second action does not take over when the first is
        // stopped.
        Assert.Equal(2, journal.Count);
        // Two relays on one object share a single detector instead of each adding their own.
        Assert.Single(host.GameObject.GetComponents<Detector_Core>());
    }
}
