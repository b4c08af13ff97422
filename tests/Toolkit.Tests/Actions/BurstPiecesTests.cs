/*
 * Tests that a burst action takes its pieces from spares that a BurstPieces keeper makes ahead for
 * a scene, and that this looks the same as making new copies. Chip builds the detached template
 * and Burst the action that throws it; the tests put that action on a crate host, run frames so
 * the spares get made, play it and collect the thrown pieces with Out. A template the keeper
 * cannot keep is still thrown, as plain copies. Life ties the tests together: it is both the
 * shrink time and the time until a piece's Destroy action ends it.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using static Pavo.Toolkit.Tests.Actions.ActionRig;

namespace Pavo.Toolkit.Tests.Actions;

public class BurstPiecesTests
{
    /// <summary>
    /// Seconds a piece lasts; the runs below are set a little before or after it.
    /// </summary>
    private const float Life = 1.3f;

    /// <summary>The game's chip: a solid box with a body that shrinks away and removes itself; <paramref name="extra"/> can make it one that is not kept.</summary>
    private static GameObject Chip(Action<GameObject>? extra = null)
    {
        // Detached, so the template's own play-on-awake actions do not start; they run on the
        // pieces that join the scene.
        var chip = GameObject.CreateDetached("chip");
        chip.Transform.LocalScale = new Vector3(0.22f);
        chip.AddComponent<BoxVolume>();
        chip.AddComponent<RigidBody>().Mass = 0.2f;
        // Starts at the template's own scale of 0.22 and reaches 0 just when the Destroy action is
        // due.
        var shrink = Line(0f, 0.22f, Life, 0f);
        chip.AddComponent<PAVO_Action>().actions.AddRange([
            new PAVOAction_ScaleAnimation
            {
                PlayOnAwake = true, LoopCurve = false, Override = true,
                AnimationCurve = new Vector3AnimationCurves { enableX = true, enableY = true, enableZ = true, x = shrink, y = shrink, z = shrink },
            },
            new PAVOAction_Destroy { PlayOnAwake = true, DestroyAfter = Life },
        ]);
        extra?.Invoke(chip);
        return chip;
    }

    /// <summary>
    /// Throws 8 to 12 copies of the template, each with an upward speed of at least 3; the tests
    /// check both bounds.
    /// </summary>
    private static PAVOAction_Burst Burst(GameObject chip) => new()
    {
        Prefabs = [chip], SpawnCountRange = new Vector2(8, 12), Mode = MotionMode.RadialImpulse,
        RadialImpulseRange = new Vector2(0.6f, 1f), ScaleMin = new Vector3(0.14f), ScaleMax = new Vector3(0.3f), UpwardOnlyY = true, MinUpwardY = 3f,
    };

    /// <summary>
    /// Pieces that are out in the active scene; those put away or destroyed are left out.
    /// </summary>
    private static List<GameObject> Out() => World.Current.ActiveScene.RootObjects.Where(r => r.Name == "chip" && !r.IsDestroyed).ToList();

    [Fact]
    public void A_break_takes_pieces_made_ahead_and_puts_them_away_when_their_life_is_over()
    {
        using var world = new HeadlessHost(seed: 3);
        var chip = Chip();
        var burst = Burst(chip);
        var crate = Host("crate", burst);
        var keeper = BurstPieces.For(world.World, world.World.ActiveScene);
        Assert.True(keeper.Keeps(chip));
        // Spares are made a few per frame, not at once: one frame gives MadePerFrame, and three
        // are enough for 12, the most one burst can ask for.
        world.RunFrame();
        Assert.Equal(BurstPieces.MadePerFrame, keeper.SparesOf(chip));
        world.RunFrames(2);
        Assert.Equal(12, keeper.SparesOf(chip));

        // Taken just before the break and with inactive objects included, so finding each piece in
        // it proves that the break made no new object.
        var before = GameObject.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.GameObject).ToHashSet();
        crate.PlayAction(burst.ActionName);
        var pieces = Out();
        Assert.InRange(pieces.Count, 8, 12);
        Assert.All(pieces, p => Assert.Contains(p, before));
        Assert.All(pieces, p => Assert.True(p.ActiveInHierarchy && p.GetComponent<RigidBody>()!.IsSimulated && p.GetComponent<RigidBody>()!.Velocity.Y >= 3f));
        // What is taken is not made up at once: a break of 9, for example, leaves 3 spares.
        Assert.Equal(12 - pieces.Count, keeper.SparesOf(chip));

        // The extra 0.05 s lets the end at 1.3 s take effect. The pieces then go back, so 3 spares
        // and 9 returned make 12 again.
        world.RunSeconds(Life + 0.05f);
        Assert.Empty(Out());
        Assert.Equal(12, keeper.SparesOf(chip));
        Assert.All(pieces, p => Assert.False(p.ActiveInHierarchy || p.IsDestroyed || p.GetComponent<RigidBody>()!.IsSimulated));
        // The next break takes them again, at the template's scale when their animation starts.
        crate.PlayAction(burst.ActionName);
        // Holds only while the second break asks for no more pieces than the first, which the
        // world's seed decides.
        Assert.All(Out(), p => Assert.Contains(p, pieces));
    }

    [Fact]
    public void Kept_pieces_fly_and_shrink_as_new_copies_do_and_draw_the_same_random_numbers()
    {
        // The same breaks with pieces kept and with pieces that are not (an empty child makes
        // a template one the keeper leaves alone): where each piece starts, how fast it goes and
        // how big it is, frame after frame, the second break's reused pieces too.
        var played = new[] { false, true }.Select(unkept =>
        {
            // Both runs use the same seed, so they can differ only through the way the pieces are
            // obtained.
            using var world = new HeadlessHost(seed: 9);
            var chip = Chip(unkept ? c => GameObject.CreateDetached("mark").Transform.SetParent(c.Transform, false) : null);
            var burst = Burst(chip);
            var crate = Host("crate", burst);
            Assert.Equal(!unkept, BurstPieces.For(world.World, world.World.ActiveScene).Keeps(chip));
            // Gives the keeper time to make its spares, so that the kept run really draws on them.
            world.RunSeconds(0.5f);
            var seen = new List<(Vector3 Position, Vector3 Velocity, Vector3 Scale)>();
            for (int round = 0; round < 2; round++)
            {
                crate.PlayAction(burst.ActionName);
                // Samples at frames 0, 10, 20 and 30 of each round. Sorting by X pairs the pieces
                // of the two runs without relying on the order of the scene's roots.
                for (int frame = 0; frame < 40; frame += 10)
                {
                    // Pieces that touch are solved in the order of their bodies, which reused ones
                    // need not share: after the launch only their size is compared.
                    seen.AddRange(Out().OrderBy(p => p.Transform.Position.X).Select(p => frame == 0
                        ? (p.Transform.Position, p.GetComponent<RigidBody>()!.Velocity, p.Transform.LocalScale)
                        : (Vector3.Zero, Vector3.Zero, p.Transform.LocalScale)));
                    world.RunFrames(10);
                }
                world.RunSeconds(Life);
                Assert.Empty(Out());
            }
            // One more draw after both breaks: it matches only if the two ways left the random
            // generator in the same state.
            return (seen, Next: GameRandom.Range(0f, 1f));
        }).ToList();
        // Without this, two empty runs would pass the loop below; the equal counts then make the
        // shared index valid.
        Assert.NotEmpty(played[0].seen);
        Assert.Equal(played[0].seen.Count, played[1].seen.Count);
        for (int i = 0; i < played[0].seen.Count; i++)
        {
            Assert.True(Vector3.Distance(played[0].seen[i].Position, played[1].seen[i].Position) < 1e-3f, $"piece sample {i} stands elsewhere");
            Assert.True(Vector3.Distance(played[0].seen[i].Velocity, played[1].seen[i].Velocity) < 1e-3f, $"piece sample {i} moves otherwise");
            Assert.True(Vector3.Distance(played[0].seen[i].Scale, played[1].seen[i].Scale) < 1e-5f, $"piece sample {i} has another size");
        }
        Assert.Equal(played[0].Next, played[1].Next);
    }

    [Fact]
    public void Pieces_out_when_the_keeper_stops_end_on_time_by_themselves()
    {
        using var world = new HeadlessHost(seed: 5);
        var chip = Chip();
        var burst = Burst(chip);
        var crate = Host("crate", burst);
        var keeper = BurstPieces.For(world.World, world.World.ActiveScene);
        world.RunFrames(3);
        crate.PlayAction(burst.ActionName);
        var pieces = Out();
        world.RunSeconds(0.5f);
        // Stops the keeper when the pieces are 0.5 s old, so nothing is left to take them back.
        keeper.Enabled = false;
        // Brings the pieces to an age of 1.2 s, just short of their life; the next 0.2 s takes
        // them past 1.3 s.
        world.RunSeconds(Life - 0.5f - 0.1f);
        Assert.All(pieces, p => Assert.True(p.ActiveInHierarchy));
        world.RunSeconds(0.2f);
        // Destroyed, not put away as they would be with the keeper running.
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    /// <summary>
    /// Each row changes the chip in one way that must make the keeper refuse it; the change is
    /// applied to the template before the burst uses it.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> NotKept => new()
    {
        { "a child", c => GameObject.CreateDetached("part").Transform.SetParent(c.Transform, false) },
        { "an action the keeper cannot restart", c => c.GetComponent<PAVO_Action>()!.actions.Add(new PAVOAction_Spawner()) },
        { "a sound", c => c.AddComponent<AudioSource>() },
        { "nothing that ends it", c => c.GetComponent<PAVO_Action>()!.actions.RemoveAll(a => a is PAVOAction_Destroy) },
    };

    [Theory]
    [MemberData(nameof(NotKept))]
    public void A_piece_with_more_than_a_kept_one_can_hold_is_made_and_ends_as_before(string what, Action<GameObject> extra)
    {
        using var world = new HeadlessHost(seed: 4);
        var chip = Chip(extra);
        var burst = Burst(chip);
        var crate = Host("crate", burst);
        Assert.False(BurstPieces.For(world.World, world.World.ActiveScene).Keeps(chip), what);
        world.RunFrames(3);
        crate.PlayAction(burst.ActionName);
        Assert.InRange(Out().Count, 8, 12);
        world.RunSeconds(Life + 0.05f);
        // The row that removes the Destroy action leaves pieces with nothing to end them, so an
        // empty scene is expected only in the others.
        if (chip.GetComponent<PAVO_Action>()!.actions.Any(a => a is PAVOAction_Destroy))
            Assert.Empty(Out());
    }
}
