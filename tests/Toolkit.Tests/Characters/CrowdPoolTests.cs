/*
 * Tests how the crowd keeps lost members and finished splats for reuse instead of making and
 * destroying them at each change. Every test but the last builds a CrowdRig, whose constructor
 * already runs one frame, so the first batch of spares exists before the test's next line. From
 * there the tests change the crowd through gates, kills or direct adds, run frames by hand, and
 * compare counts and object identity. The helpers read spares and boxes off the scene objects, so
 * the crowd's own counters are checked against what is really there. The last test loads content
 * through a bare host.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Characters;

public class CrowdPoolTests
{
    /// <summary>
    /// Walks the children of the spare root under the character, independently of SpareCount. A
    /// character without that root yields an empty list, so a rig with no reserve can go through
    /// the same checks.
    /// </summary>
    private static List<CharacterControl_Count_Child> Spares(CrowdRig rig)
    {
        var root = rig.Character.Transform.Find(CharacterControl_Count.SpareRootName);
        return root is null ? [] : root.Children.Select(t => t.GameObject.GetComponent<CharacterControl_Count_Child>()!).ToList();
    }

    /// <summary>
    /// Boxes waiting for spares sit on the same object switched off, so only the enabled ones stand
    /// for members: ten members and eight spares make 10 enabled out of 18.
    /// </summary>
    private static int ActiveBoxes(CrowdRig rig) => rig.Boxes.GetComponents<BoxVolume>().Count(b => b.Enabled);

    /// <summary>
    /// The total rises by 8 a frame up to a ceiling, the smaller of the field and the room left to
    /// grow. In the first row 8 + 8 + 4 reaches the field of 20; in the second 14 − 10 leaves room
    /// for 4.
    /// </summary>
    public static TheoryData<int, int, int, int[]> ReserveCases => new()
    {
        // spare field, largest crowd, start amount, spares after each of the first frames
        { 20, 1000, 10, [8, 16, 20, 20] },
        // never more than the crowd could still grow by
        { 40, 14, 10, [4, 4] },
        { 400, 10, 10, [0, 0] },
        { 0, 1000, 10, [0, 0] },
    };

    [Theory]
    [MemberData(nameof(ReserveCases))]
    public void The_reserve_fills_a_few_spares_per_frame_up_to_its_field_each_with_a_box_waiting(int field, int largest, int start, int[] perFrame)
    {
        // The setup runs before the character is activated, so both limits hold when the first
        // batch is made.
        using var rig = new CrowdRig(startAmount: start, setup: c =>
        {
            c.SpareMembers = field;
            c.MaxCrowdSize = largest;
        });
        for (int frame = 0; frame < perFrame.Length; frame++)
        {
            // The rig has already run the first frame, so the first entry is checked without
            // running another.
            if (frame > 0)
                rig.Host.RunFrame();
            Assert.Equal(perFrame[frame], rig.Crowd.SpareCount);
            var spares = Spares(rig);
            Assert.Equal(perFrame[frame], spares.Count);
            Assert.All(spares, s => Assert.False(s.GameObject.ActiveInHierarchy));
            // Filling the reserve must not show in the crowd: neither the holder's children nor
            // the enabled boxes may change with it.
            Assert.Equal(start, rig.Count);
            Assert.Equal(start, ActiveBoxes(rig));
            Assert.Equal(start + perFrame[frame], rig.Boxes.GetComponents<BoxVolume>().Count);
        }
    }

    [Fact]
    public void A_lost_crowd_makes_no_more_spares_and_keeps_the_members_it_lost_as_spares()
    {
        using var rig = new CrowdRig(startAmount: 10, setup: c => c.SpareMembers = 40);
        Assert.Equal(8, rig.Crowd.SpareCount);
        rig.PassGate("-10");
        Assert.Equal(1, rig.Losses);
        // The 8 waiting spares and the 10 lost members make 18, still under the field of 40.
        Assert.Equal(18, rig.Crowd.SpareCount);
        Assert.Equal(0, ActiveBoxes(rig));
        // A crowd still filling its reserve would go 26, 34, 40 over these frames; staying at 18
        // shows that the loss stopped it.
        rig.Host.RunFrames(3);
        Assert.Equal(18, rig.Crowd.SpareCount);
    }

    [Fact]
    public void Growth_takes_the_spares_first_and_the_reserve_makes_more_afterwards()
    {
        using var rig = new CrowdRig(startAmount: 10, setup: c => c.SpareMembers = 16);
        rig.Host.RunFrame();
        // The objects are noted before the gate so that the new members can be matched to them by
        // identity.
        var spares = Spares(rig).Select(s => s.GameObject).ToHashSet();
        Assert.Equal(16, spares.Count);

        rig.PassGate("x2");
        Assert.Equal(20, rig.Count);
        // 16 − 10 = 6. The gate is passed between frames, so nothing has been refilled yet.
        Assert.Equal(6, rig.Crowd.SpareCount);
        // The ten new members are ten of the spares, at the holder's centre.
        Assert.All(Enumerable.Range(10, 10), i => Assert.Contains(rig.MemberAt(i).GameObject, spares));
        Assert.All(Enumerable.Range(10, 10), i => Assert.Equal(Vector3.Zero, rig.MemberAt(i).Transform.LocalPosition));
        Assert.All(rig.Members, m => Assert.True(m.GameObject.ActiveInHierarchy));
        Assert.Equal(20, ActiveBoxes(rig));

        rig.Host.RunFrame();
        // 6 + 8 = 14; the next frame adds just 2, because the field caps the reserve at 16.
        Assert.Equal(14, rig.Crowd.SpareCount);
        rig.Host.RunFrame();
        Assert.Equal(16, rig.Crowd.SpareCount);
    }

    // Each box stands at the slot of the member now at its place (read off the objects), and
    // after a layout each member's slot is the one of its place.
    private static void AssertBoxedByPlace(CrowdRig rig, bool laidOut, params int[] strangers)
    {
        Assert.Equal(rig.Count, rig.Crowd.MemberBoxes.Count);
        for (int i = 0; i < rig.Count; i++)
        {
            var member = rig.Holder.GetChild(i).GameObject.GetComponent<CharacterControl_Count_Child>();
            // The strangers are the places whose child has no member behaviour. Every other place
            // must have one, so a wrong list fails here as well.
            Assert.Equal(strangers.Contains(i), member is null);
            // After a mere death the members keep their old targets, so they are compared with the
            // formation only when a layout has run.
            if (laidOut && member is not null)
                Assert.Equal(rig.SlotOf(i), member.IdleTargetPos);
            // A child without the behaviour has no target, and its box is expected at the holder's
            // centre. The 0.5 is the centre height of the rig's reference box.
            var slot = member is null ? Vector3.Zero : member.IdleTargetPos;
            Assert.Equal(slot + new Vector3(0f, 0.5f, 0f), rig.Crowd.MemberBoxes[i].Center);
        }
    }

    [Fact]
    public void Whatever_moves_the_holders_children_about_the_crowd_lays_out_and_boxes_each_by_its_place()
    {
        using var rig = new CrowdRig(startAmount: 6, setup: c => c.SpareMembers = 20);
        rig.Host.RunFrames(3);
        rig.PassGate("x2");
        AssertBoxedByPlace(rig, laidOut: true);

        // A member in the middle dies: the ones after it move up a place, their boxes with them.
        var spikes = new GameObject("Spikes") { Tag = "Enemy", Layer = CrowdLayers.Current.DeadlyObstacle };
        rig.MemberAt(4).Touch(spikes);
        Assert.Equal(11, rig.Count);
        AssertBoxedByPlace(rig, laidOut: false);

        // Two change places, a child that is no member joins in the middle, one member loses its
        // behaviour; the next layout goes by the places they have now.
        rig.Holder.GetChild(9).SetSiblingIndex(1);
        // It becomes a child of the holder without the member behaviour, so it takes up a place in
        // the formation all the same.
        var stranger = new GameObject("Not a member");
        stranger.Transform.SetParent(rig.Holder, false);
        stranger.Transform.SetSiblingIndex(3);
        // Only the behaviour goes. The object stays in the holder and keeps its place, which is
        // why 6 is listed among the strangers below.
        EngineObject.Destroy(rig.Holder.GetChild(6).GameObject.GetComponent<CharacterControl_Count_Child>()!);
        rig.Host.RunFrame();
        rig.Crowd.UpdateIdlePositions();
        AssertBoxedByPlace(rig, laidOut: true, 3, 6);

        rig.PassGate("+5");
        // 11 members and the stranger are 12 children, and 5 more make 17: the stranger and the
        // stripped member count as places like the others.
        Assert.Equal(17, rig.Count);
        AssertBoxedByPlace(rig, laidOut: true, 3, 6);
    }

    // Passes a gate from inside a frame, as the crowd's contacts do.
    private sealed class GateInFrame : Behaviour
    {
        public CrowdRig? Rig;
        public string Text = "x2";

        protected override void Update()
        {
            // Clearing the rig afterwards makes this a single pass; otherwise the crowd would
            // double again on each later frame. Until a test assigns the rig, an update does
            // nothing.
            Rig?.PassGate(Text);
            Rig = null;
        }
    }

    [Fact]
    public void The_frame_in_which_the_crowd_grows_makes_no_spares_and_the_next_ones_do()
    {
        using var rig = new CrowdRig(startAmount: 10, setup: c => c.SpareMembers = 16);
        rig.Host.RunFrame();
        Assert.Equal(16, rig.Crowd.SpareCount);

        // The gate has to be passed during the frame's own updates. A call made straight from the
        // test would fall between two frames and miss the case.
        new GameObject("Gate passer").AddComponent<GateInFrame>().Rig = rig;
        rig.Host.RunFrame();
        Assert.Equal(20, rig.Count);
        // 16 − 10 = 6; a refill in the same frame would show as 14.
        Assert.Equal(6, rig.Crowd.SpareCount);
        rig.Host.RunFrame();
        Assert.Equal(14, rig.Crowd.SpareCount);
        rig.Host.RunFrame();
        Assert.Equal(16, rig.Crowd.SpareCount);
    }

    [Fact]
    public void A_member_that_comes_back_is_as_the_template_made_it()
    {
        // No room to grow, so no reserve: the member that dies is the one that comes back.
        using var rig = new CrowdRig(startAmount: 3, setup: c =>
        {
            c.SpareMembers = 5;
            c.MaxCrowdSize = 3;
        });
        // The last member is used because a returning one joins at the end of the holder, so it
        // can be looked up at the same index again.
        var member = rig.MemberAt(2);
        var template = rig.Member.Transform;
        var body = member.GetComponent<RigidBody>()!;

        // A long life: thrown by a jump pad, pushed toward the tower, traded for an enemy, on
        // another layer, shrunk, its animation running.
        rig.Crowd.Activate();
        rig.Host.RunSeconds(0.5f);
        // A kinematic body is not carried by its velocity, so this is switched off for the throw.
        // It also gives the return a flag to put back.
        body.IsKinematic = false;
        var pad = new GameObject("Pad") { Layer = CrowdLayers.Of(rig.Host.World).JumpPad };
        member.Touch(pad);
        Assert.True(member.IsThrown);
        rig.Host.RunFrames(3);
        member.PushTowardTower();
        // Layer, scale and rotation are moved off the template's values so that anything left
        // unrestored fails below.
        member.GameObject.Layer = 3;
        member.Transform.LocalScale = new Vector3(0.2f);
        member.Transform.LocalRotation = GameMath.Euler(0f, 90f, 0f);
        var enemy = new GameObject("Enemy") { Tag = CharacterControl_Count.EnemyTag, Layer = CrowdLayers.Of(rig.Host.World).EnemyMember };
        enemy.AddComponent<DamageAmountSetter>().DamageAmount = 1f;
        member.Touch(enemy);
        Assert.True(member.IsDefeated);
        Assert.Equal(2, rig.Count);
        Assert.False(member.GameObject.ActiveInHierarchy);
        Assert.Equal(1, rig.Crowd.SpareCount);

        rig.Crowd.InstantAddChilds(1);
        Assert.Same(member, rig.MemberAt(2));
        Assert.True(member.GameObject.ActiveInHierarchy);
        Assert.False(member.IsDefeated);
        Assert.False(member.IsThrown);
        Assert.Same(rig.Holder, member.Transform.Parent);
        Assert.Equal(template.LocalScale, member.Transform.LocalScale);
        Assert.Equal(rig.Member.Layer, member.GameObject.Layer);
        Assert.Equal(Quaternion.Identity, member.Transform.Rotation);
        Assert.Equal(rig.Holder.Position, member.Transform.Position);
        Assert.False(body.IsSimulated);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // It eases to its slot at the template's pace and can die again.
        rig.Host.RunSeconds(0.25f);
        // The rig's ease takes 0.5 s, so 0.25 s is about half way; the range leaves room for the
        // frame steps.
        Assert.InRange(member.EaseProgress, 0.4f, 0.6f);
        member.DestroyChild();
        Assert.Equal(2, rig.Count);
    }

    [Fact]
    public void A_member_comes_back_with_its_animation_at_the_start()
    {
        using var rig = new CrowdRig(startAmount: 2, setup: c =>
        {
            c.SpareMembers = 5;
            c.MaxCrowdSize = 2;
            // Set on the template, so that each copy gets an animator of its own.
            c.ChildPrefab!.GetComponent<CharacterControl_Count_Child>()!.AnimationController = c.ChildPrefab.AddComponent<Animator>();
        });
        var member = rig.MemberAt(1);
        var animator = member.GetComponent<Animator>()!;
        rig.Crowd.Activate();
        animator.SetTrigger("Hit");
        rig.Host.RunSeconds(1.3f);
        // Shows that the animation was really under way; otherwise the zeros below would also pass
        // on an animator that never ran.
        Assert.True(animator.RunCycle > 0f);
        Assert.Equal(1f, animator.RunWeight);

        rig.PassGate("-1");
        // The crowd is stopped first, since a member that joins a running crowd is set running at
        // once and would hide the reset.
        rig.Crowd.Deactivate();
        rig.Crowd.InstantAddChilds(1);
        Assert.Same(member, rig.MemberAt(1));
        Assert.False(animator.IsRunning);
        Assert.False(animator.IsTriggerSet("Hit"));
        Assert.Equal(0f, animator.RunCycle);
        Assert.Equal(0f, animator.RunWeight);
    }

    // What a gate's text does to a count, the way a player reads it.
    private static int After(string gate, int count)
    {
        // Works the count out apart from the gate's own parsing: one sign, then a whole number. A
        // divisor of zero would throw here, so the sequences use none.
        int n = int.Parse(gate[1..]);
        // Whole-number division drops the remainder, so ÷2 on 17 gives 8.
        int result = gate[0] switch
        {
            '+' => count + n,
            '-' => count - n,
            'x' => count * n,
            _ => count / n,
        };
        // The 60 must match the MaxCrowdSize set in the test that uses this.
        return Math.Clamp(result, 0, 60);
    }

    /// <summary>
    /// The first row runs 10, 20, 19, 14, 18, 17, 8, 24, 23, 0. The last one meets the cap, where 9
    /// x10 would be 90 and is held at 60. A kill's index has to be below the count at that step.
    /// </summary>
    public static TheoryData<int, string[]> Sequences => new()
    {
        // spare field, steps: a gate's text, or "kill i" for the member at index i
        { 100, ["x2", "kill 3", "-5", "+4", "kill 0", "÷2", "x3", "kill 7", "-100"] },
        { 4, ["x3", "-20", "kill 1", "+30", "kill 5", "kill 5", "÷3", "x2"] },
        { 0, ["+5", "kill 2", "x2", "-7", "kill 0"] },
        { 12, ["kill 0", "kill 0", "+1", "x4", "÷4", "x10", "-50", "+2"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Kills_and_gates_in_any_order_keep_members_boxes_and_spares_apart_and_counted(int field, string[] steps)
    {
        using var rig = new CrowdRig(startAmount: 10, setup: c =>
        {
            c.SpareMembers = field;
            c.MaxCrowdSize = 60;
        });
        // Gathers each member ever seen, so that the end of the test can account for those no
        // longer in the crowd.
        var seen = new HashSet<CharacterControl_Count_Child>();
        int expected = 10;
        foreach (var step in steps)
        {
            if (step.StartsWith("kill "))
            {
                var doomed = rig.MemberAt(int.Parse(step[5..]));
                doomed.DestroyChild();
                Assert.False(doomed.GameObject.ActiveInHierarchy);
                expected--;
            }
            else
            {
                rig.PassGate(step);
                expected = After(step, expected);
            }
            // The first pass checks the state straight after the step, before any frame has run;
            // the later ones check it while the reserve refills.
            for (int frame = 0; frame < 3; frame++)
            {
                var spares = Spares(rig);
                Assert.Equal(expected, rig.Count);
                Assert.Equal(expected, rig.Crowd.NumberOfChilds);
                Assert.Equal(expected, rig.Crowd.MemberBoxes.Count);
                Assert.Equal(expected, ActiveBoxes(rig));
                Assert.All(rig.Crowd.MemberBoxes, b => Assert.True(b.Enabled));
                Assert.All(rig.Members, m => Assert.True(m.GameObject.ActiveInHierarchy, step));
                // The field limits the lost members that are kept, too: with a field of 4, "-20"
                // on 30 loses twenty and at most 4 may stay as spares.
                Assert.InRange(spares.Count, 0, field);
                Assert.Equal(spares.Count, rig.Crowd.SpareCount);
                Assert.All(spares, s => Assert.False(s.GameObject.ActiveInHierarchy));
                // An object in both lists could be handed out as a new member while still in use.
                Assert.Empty(spares.Intersect(rig.Members));
                seen.UnionWith(rig.Members);
                rig.Host.RunFrame();
            }
        }
        // Every member that left and did not come back is a spare or gone.
        foreach (var m in seen.Except(rig.Members).Except(Spares(rig)))
            Assert.True(m.IsDestroyed, m.Name);
    }

    /// <summary>Counts how often it is played.</summary>
    public sealed class CountingAction : PAVO_ActionCore
    {
        /// <summary>
        /// Each copy of a splat has its own action, so this counts the plays of that one copy.
        /// </summary>
        public int Plays;

        protected override void Play() => Plays++;

        protected override void Stop()
        {
        }
    }

    [Fact]
    public void A_splat_that_ends_itself_is_put_away_when_its_time_is_up_and_shown_again_at_the_next_death()
    {
        using var rig = new CrowdRig(startAmount: 4);
        var list = rig.Splat.AddComponent<PAVO_Action>();
        // Expire ends the splat 0.5 s after it is played; the sound at index 1 tells how often the
        // list was played.
        list.actions.Add(new PAVOAction_Destroy { ActionName = "Expire", PlayOnAwake = true, DestroyAfter = 0.5f });
        list.actions.Add(new CountingAction { ActionName = "Sound", PlayOnAwake = true });
        var decalObject = GameObject.CreateDetached("Decal");
        decalObject.Transform.SetParent(rig.Splat.Transform, false);
        var decal = decalObject.AddComponent<Decal>();
        // The decal is gone after 0.1 + 0.2 = 0.3 s, before the splat's own end, so a reused copy
        // would stay invisible if the fade were not restarted.
        decal.FadeDelay = 0.1f;
        decal.FadeDuration = 0.2f;
        // Fails unless exactly one splat is showing. The search leaves out inactive objects, so a
        // copy that was put away does not count.
        PAVO_Action Shown() => Assert.Single(GameObject.FindObjectsOfType<PAVO_Action>(), a => a.Name == "Splat");

        rig.MemberAt(3).DestroyChild();
        var copy = Shown();
        Assert.Equal(1, ((CountingAction)copy.actions[1]).Plays);
        rig.Host.RunSeconds(0.4f);
        Assert.Same(copy, Shown());
        Assert.Equal(0f, copy.GetComponentInChildren<Decal>()!.DrawColor.A);
        // 0.6 s have passed in all, beyond the 0.5 s of Expire.
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(0, rig.CountCopies("Splat"));
        Assert.False(copy.IsDestroyed);
        Assert.False(copy.GameObject.ActiveInHierarchy);
        Assert.Equal(1, rig.Crowd.SpareEffectCount);

        var second = rig.MemberAt(2);
        // Moves the member first, so that the copy has to be placed anew and cannot pass by
        // staying near its old spot.
        second.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        var stood = second.Transform.Position;
        second.DestroyChild();
        Assert.Same(copy, Shown());
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(2, ((CountingAction)copy.actions[1]).Plays);
        Assert.InRange(Vector3.Distance(stood, copy.Transform.Position), 0f, 0.8f);
        var shownDecal = copy.GetComponentInChildren<Decal>()!;
        Assert.Equal(shownDecal.Color.A, shownDecal.DrawColor.A);
        Assert.Equal(0, rig.Crowd.SpareEffectCount);
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(0, rig.CountCopies("Splat"));
        Assert.False(copy.IsDestroyed);
    }

    // The enemy's splat as the game's content has it: a fallen enemy under the splat that turns
    // gray, topples and sinks, and is destroyed before the splat ends.
    private static Material MakeEnemySplat(GameObject splat)
    {
        // The whole splat lasts 0.5 s and the fallen part 0.3 s, which leaves 0.2 s in which the
        // copy is still showing without that part.
        splat.AddComponent<PAVO_Action>().actions.Add(new PAVOAction_Destroy { ActionName = "Expire", PlayOnAwake = true, DestroyAfter = 0.5f });
        var fallen = GameObject.CreateDetached("Fallen");
        fallen.Transform.SetParent(splat.Transform, false);
        fallen.Transform.LocalRotation = GameMath.Euler(-90f, 0f, 0f);
        fallen.Transform.LocalScale = new Vector3(0.67f, 0.67f, 0.67f);
        var material = new Material { Name = "Enemy", Color = new Color(0.8f, 0.2f, 0.2f, 1f) };
        fallen.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
        var list = fallen.AddComponent<PAVO_Action>();
        list.actions.Add(new PAVOAction_GrayShift { ActionName = "Gray", PlayOnAwake = true, GrayShiftScale = 0.5f });
        list.actions.Add(new PAVOAction_RotationAnimation { ActionName = "Topple", PlayOnAwake = true, RotationAxisSpeed = new Vector3(-180f, 0f, 0f) });
        list.actions.Add(new PAVOAction_PositionAnimation
        {
            ActionName = "Sink",
            PlayOnAwake = true,
            AnimationCurve = new Vector3AnimationCurves { enableY = true, y = AnimationCurve.Linear(0f, 0f, 0.3f, -0.3f) },
        });
        list.actions.Add(new PAVOAction_Destroy { ActionName = "Vanish", PlayOnAwake = true, DestroyAfter = 0.3f });
        // Handed back so that a test can work out the gray colour from the unchanged one.
        return material;
    }

    /// <summary>
    /// Takes objects without a parent, so a splat's own parts are not mistaken for copies.
    /// </summary>
    private static List<GameObject> Shown(CrowdRig rig, string name) =>
        GameObject.FindObjectsOfType<Transform>().Where(t => t.Parent is null && t.GameObject.Name == name).Select(t => t.GameObject).ToList();

    [Fact]
    public void A_splat_whose_part_ends_first_is_kept_and_a_reused_copy_stands_looks_and_moves_as_a_new_one()
    {
        using var rig = new CrowdRig(startAmount: 4);
        var enemyColor = MakeEnemySplat(rig.EnemySplat).Color;
        var flat = GameMath.Euler(90f, 0f, 0f);

        rig.Crowd.Effects.Spawn(rig.EnemySplat, new Vector3(1f, 0f, 3f), flat);
        var first = Assert.Single(Shown(rig, "EnemySplat"));
        var fallen = first.Transform.GetChild(0).GameObject;
        var renderer = fallen.GetComponent<MeshRenderer>()!;
        // The shift by 0.5 halves the colour as soon as the splat is placed, before a frame has
        // run: red goes from 0.8 to 0.4.
        Assert.Equal(enemyColor * 0.5f, renderer.SharedMaterials[0]!.Color);
        // Past the 0.3 s of Vanish but short of the 0.5 s of Expire.
        rig.Host.RunSeconds(0.35f);
        // Where a new copy's fallen enemy is destroyed, the kept copy's is switched off and its
        // renderer has its own material back.
        Assert.False(fallen.IsDestroyed);
        Assert.False(fallen.ActiveSelf);
        Assert.Equal("Enemy", renderer.SharedMaterials[0]!.Name);
        rig.Host.RunSeconds(0.2f);
        Assert.Empty(Shown(rig, "EnemySplat"));
        Assert.Equal(1, rig.Crowd.SpareEffectCount);

        // One copy reused, one made new, at the same place in the same frame: they must not differ.
        var at = new Vector3(-2f, 0f, 5f);
        // One copy is waiting, so the first call uses it up and the second has to make a new one.
        rig.Crowd.Effects.Spawn(rig.EnemySplat, at, flat);
        rig.Crowd.Effects.Spawn(rig.EnemySplat, at, flat);
        var both = Shown(rig, "EnemySplat");
        Assert.Equal(2, both.Count);
        var reused = Assert.Single(both, c => ReferenceEquals(c, first));
        var made = Assert.Single(both, c => !ReferenceEquals(c, first));
        // 40 frames of 1/60 s are about 0.67 s, so the comparison covers the whole life of both
        // copies, including the moments when part and splat end.
        for (int frame = 0; frame < 40; frame++)
        {
            var a = reused.Transform.GetChild(0);
            var b = made.Transform.GetChild(0);
            Assert.Equal(b.GameObject.ActiveSelf, a.GameObject.ActiveSelf);
            Assert.InRange(Vector3.Distance(a.Position, b.Position), 0f, 1e-4f);
            // A quaternion and its negative are the same rotation, hence the absolute value; 1
            // means equal.
            Assert.InRange(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)), 0.9999f, 1.0001f);
            Assert.Equal(b.LocalScale, a.LocalScale);
            Assert.Equal(b.GetComponent<MeshRenderer>()!.SharedMaterials[0]!.Color, a.GetComponent<MeshRenderer>()!.SharedMaterials[0]!.Color);
            rig.Host.RunFrame();
        }
        Assert.Empty(Shown(rig, "EnemySplat"));
        Assert.Equal(2, rig.Crowd.SpareEffectCount);
    }

    [Fact]
    public void A_level_with_enemies_gets_a_reserve_of_splats_made_a_few_a_frame_and_woken_with_nothing_played()
    {
        // Keeps hold of the template's own action, to check at the end that making the reserve
        // left it unchanged.
        CountingAction? sound = null;
        using var rig = new CrowdRig(startAmount: 4, setup: c =>
        {
            var splat = c.ChildPrefab!.GetComponent<CharacterControl_Count_Child>()!.SplatList![0];
            var list = splat.AddComponent<PAVO_Action>();
            list.actions.Add(new PAVOAction_Destroy { ActionName = "Expire", PlayOnAwake = true, DestroyAfter = 0.5f });
            list.actions.Add(sound = new CountingAction { ActionName = "Sound", PlayOnAwake = true });
            // The zone is made in the setup, so it is in the scene when the crowd wakes. Its range
            // of 20 to 20 fixes the number of enemies, and the reserve is expected to reach the
            // same 20.
            var zone = new GameObject("Enemies").AddComponent<EnemyZoneControl>();
            zone.NumberOfChildren = new Pavo.Toolkit.Spawn.PAVORangeInt(20, 20);
        });
        // The first entry comes from the frame the rig ran itself.
        var perFrame = new List<int> { rig.Crowd.SpareEffectCount };
        for (int frame = 0; frame < 3; frame++)
        {
            rig.Host.RunFrame();
            perFrame.Add(rig.Crowd.SpareEffectCount);
        }
        Assert.Equal([CrowdEffects.MadePerFrame, 16, 20, 20], perFrame);
        // Inactive objects must be included to find spares at all; the scene check then leaves out
        // the detached template, which has the same name.
        var spares = GameObject.FindObjectsOfType<PAVO_Action>(includeInactive: true).Where(a => a.Name == "Splat" && a.GameObject.Scene == rig.Host.World.ActiveScene).ToList();
        Assert.Equal(20, spares.Count);
        Assert.All(spares, s => Assert.False(s.GameObject.ActiveInHierarchy));
        // PlayOnAwake is on in the template, so copies woken the ordinary way would have counted a
        // play here.
        Assert.All(spares, s => Assert.Equal(0, ((CountingAction)s.actions[1]).Plays));
        // The template keeps its own flags.
        Assert.True(sound!.PlayOnAwake);

        rig.MemberAt(3).DestroyChild();
        var shown = Assert.Single(GameObject.FindObjectsOfType<PAVO_Action>(), a => a.Name == "Splat");
        Assert.Contains(shown, spares);
        Assert.Equal(1, ((CountingAction)shown.actions[1]).Plays);
        Assert.Equal(19, rig.Crowd.SpareEffectCount);
    }

    [Fact]
    public void A_spare_count_outside_its_range_is_refused_at_load_with_file_object_and_field()
    {
        using var host = new HeadlessHost();
        // Lets the class name in the JSON be resolved to the toolkit's type.
        TypeCatalog.Register(typeof(CharacterControl_Count).Assembly);
        var files = new MemoryContentSource().Add("templates/crowd.json",
            "{ \"format\": 1, \"kind\": \"template\", \"root\": { \"id\": \"crowd\", \"components\": [ { \"class\": \"CharacterControl_Count\", \"fields\": { \"SpareMembers\": -1 } } ] } }");
        var result = ContentLibrary.Use(host.World, files).TryLoadTemplate("templates/crowd.json");
        Assert.False(result.Ok);
        // Compared as a whole, so path, object, component, field, value and range must all be
        // named; −1 lies just below the range.
        Assert.Equal("templates/crowd.json, object 'crowd', component CharacterControl_Count, field 'SpareMembers': -1 is outside its range, 0 to 10000", result.Message);
    }
}
