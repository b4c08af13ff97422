/*
 * Checks the reserve of switched-off shooters a crowd can prepare ahead of time, so that gates and
 * upgrades take from it instead of building. The tests build a rig with a chosen number of spares
 * per level, advance frames, and look at the waiting shooters under the crowd's inactive spare
 * root. They cover how the reserve fills and is used up, that it leaves play unchanged, and when
 * it is left out or cut short.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Characters;

public class ShootRunnerSpareTests
{
    /// <summary>
    /// Gives upgrades a real length of 0.3 s up and 0.2 s down, so a test has to let time pass
    /// before the new level's shooters are in place.
    /// </summary>
    private static void Upgrades(CharacterControl_ShootRunner c)
    {
        c.UpActionName = "Up";
        c.UpActionDuration = 0.3f;
        c.DownActionName = "Down";
        c.DownActionDuration = 0.2f;
    }

    /// <summary>
    /// Returns a snapshot of the spares of all levels together. Single throws if the root is
    /// missing, so this only works on a rig that asked for spares; the assert checks that the root
    /// is off, which keeps everything below it out of play.
    /// </summary>
    private static List<GameObject> Waiting(ShootRig rig)
    {
        var root = rig.Character.Transform.Children.Single(c => c.GameObject.Name == CharacterControl_ShootRunner.SpareRootName);
        Assert.False(root.GameObject.ActiveSelf);
        return root.Children.Select(c => c.GameObject).ToList();
    }

    [Fact]
    public void The_reserve_is_made_a_few_a_frame_and_then_gates_and_upgrades_switch_spares_on_instead_of_building()
    {
        using var rig = new ShootRig(startAmount: 2, levels: 2, spawnSpeed: 4f, spares: 6, setup: Upgrades);
        // The rig has run the crowd's first frame.
        Assert.Equal(CharacterControl_ShootRunner.SparesMadePerFrame, Waiting(rig).Count);
        rig.Host.RunFrame();
        Assert.Equal(2 * CharacterControl_ShootRunner.SparesMadePerFrame, Waiting(rig).Count);
        rig.Host.RunUntil(() => rig.Crowd.ReserveReady, 60, "the reserve");
        Assert.Equal(6, rig.Crowd.SpareCountOf(1));
        Assert.Equal(6, rig.Crowd.SpareCountOf(2));
        // Level 1: 4 shots a second for a second, 5 in the air per shooter, for the 2 members and 6
        // spares; level 2 (the same bullet, twice the rate) asks for 9 each of its 6 spares.
        var pools = BulletPools.Of(rig.Host.World);
        // Both levels share one pool because they fire the same bullet. Level 1 asks for 8 x 5 =
        // 40 and level 2 for 6 x 9 = 54; the pool ends at the larger number, not at the sum.
        Assert.Equal(6 * 9, pools.CountOf(rig.Bullet));

        // Held by reference, so the check after the gate can tell a reused spare from a new
        // shooter with the same name.
        var spares = Waiting(rig).Where(s => s.Name == "Shooter L1").ToList();
        // Inactive objects are included, so spares and pooled bullets count as already there and
        // anything absent from this set was built later.
        var before = GameObject.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.GameObject).ToHashSet();
        rig.PassGate(GateType.AddChilds, "+3");
        Assert.Equal(5, rig.Count);
        Assert.Equal(3, rig.Crowd.SpareCountOf(1));
        // Indexes 2 to 4 are the three shooters that joined behind the two starting ones.
        Assert.All(Enumerable.Range(2, 3), i => Assert.Contains(rig.ShooterAt(i).GameObject, spares));

        rig.PassGate(GateType.Upgrade, "+1");
        rig.Host.RunUntil(() => !rig.Crowd.IsUpgrading, 60, "the upgrade");
        Assert.Equal(5, rig.Count);
        Assert.All(rig.Shooters, s => Assert.Equal("Shooter L2", s.GameObject.Name));
        // The upgrade replaced all five shooters with level 2 spares, leaving 6 - 5 = 1.
        Assert.Equal(1, rig.Crowd.SpareCountOf(2));
        rig.Crowd.Activate();
        // Two seconds of fire at 8 shots a second need about 5 x 9 = 45 bullets, which the 54 in
        // the pool cover.
        rig.Host.RunSeconds(2f);
        // Nothing was built but the rig's two gates.
        var made = GameObject.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.GameObject).Where(g => !before.Contains(g));
        // Sorted by name, so the check does not depend on the order in which the scene search
        // returns objects.
        Assert.Equal(["Gate AddChilds +3", "Gate Upgrade +1"], made.Select(g => g.Name).Order());
        Assert.Equal(6 * 9, pools.CountOf(rig.Bullet));
    }

    [Fact]
    public void A_crowd_with_spares_plays_as_one_that_builds_its_shooters()
    {
        // The same steps with and without spares: the same shooters where they stand, with the
        // same health, the same bullets out, and the world's random draws where they were.
        var played = new[] { 0, 8 }.Select(spares =>
        {
            using var rig = new ShootRig(startAmount: 2, spares: spares, seed: 7, setup: c =>
            {
                Upgrades(c);
                // With separate timers each shooter has its own cooldown, so a spare that joined
                // with a different timer state would show up in the comparison.
                c.SyncChildsShooting = false;
                c.StartShootingDelay = 0.1f;
            });
            rig.Host.RunSeconds(0.5f);
            rig.Crowd.Activate();
            rig.Host.RunSeconds(0.4f);
            rig.PassGate(GateType.AddChilds, "x3");
            rig.Host.RunSeconds(0.5f);
            rig.PassGate(GateType.Health, "-30");
            rig.PassGate(GateType.Upgrade, "+1");
            // Longer than the 0.3 s and 0.2 s of the two actions together, so the upgrade is over
            // before the next gate adds shooters.
            rig.Host.RunSeconds(1f);
            rig.PassGate(GateType.AddChilds, "+2");
            rig.Host.RunSeconds(0.7f);
            // Copied into value tuples while the rig is alive, since it is disposed when the
            // lambda returns. Tuples compare by value, so the two lists can be checked directly.
            var shooters = rig.Shooters.Select(s => (s.GameObject.Name, s.Transform.Position, s.GetComponent<PAVO_Damage>()!.Health, s.IsActive, s.ShootCooldown,
                Body: s.GetComponent<RigidBody>()!.IsSimulated, Box: s.GetComponent<BoxVolume>()!.Enabled)).ToList();
            return (shooters, Bullets: rig.LiveBullets, Next: GameRandom.Range(0f, 1f));
        }).ToList();
        // 2 x 3 = 6, then 6 + 2 = 8. Checking the number first keeps two empty lists from passing
        // as equal.
        Assert.Equal(8, played[0].shooters.Count);
        Assert.Equal(played[0].shooters, played[1].shooters);
        Assert.Equal(played[0].Bullets, played[1].Bullets);
        // The next draw matches only if making and using spares left the random sequence at the
        // same point.
        Assert.Equal(played[0].Next, played[1].Next);
    }

    [Fact]
    public void No_spares_are_made_when_none_are_asked_for()
    {
        using var rig = new ShootRig(startAmount: 2);
        rig.Host.RunSeconds(1f);
        Assert.True(rig.Crowd.ReserveReady);
        Assert.Equal(0, rig.Crowd.SpareCount);
        // Even the root is not created, which is why Waiting cannot be used here.
        Assert.DoesNotContain(rig.Character.Transform.Children, c => c.GameObject.Name == CharacterControl_ShootRunner.SpareRootName);
    }

    [Fact]
    public void The_reserve_stops_once_the_crowd_is_past_the_end_line()
    {
        // 40 spares for each of 3 levels is far more than one frame makes, so the reserve is still
        // unfinished when the line is crossed.
        using var rig = new ShootRig(startAmount: 2, spares: 40);
        int made = Waiting(rig).Count;
        rig.CrossEndLine();
        rig.Host.RunSeconds(1f);
        // Ready here means that no more will be made, not that the requested number was reached.
        Assert.True(rig.Crowd.ReserveReady);
        Assert.Equal(made, Waiting(rig).Count);
    }
}
