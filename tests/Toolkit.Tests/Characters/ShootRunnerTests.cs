/*
 * Plays whole shooting-crowd scenarios on a small rig and checks what a player would notice:
 * formation, volleys, gates, upgrades, bullet reuse, winning and losing, and run animations. Each
 * test builds its own rig, adjusts the crowd before it starts, then alternates contacts or direct
 * calls with stretches of simulated time. Many expected numbers follow from the rig's one-second
 * bullet life and from the level 1 rate passed as spawnSpeed, so changing those defaults shifts
 * them. Timings allow for events landing on whole frames, which is why some checks use ranges.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Characters;

public class ShootRunnerTests
{
    [Fact]
    public void The_crowd_starts_with_its_start_amount_in_the_spiral_and_fits_its_sphere_and_road_limits()
    {
        using var rig = new ShootRig(startAmount: 5, setup: c => { c.DistanceFactor = 0.3f; c.Radius = 2f; c.ExtraCollisionScale = 0.1f; });
        Assert.Equal(5, rig.Count);
        Assert.Equal(5, rig.Crowd.NumberOfChilds);
        // Gives the shooters time to reach their slots, since the positions are compared exactly
        // below.
        rig.Host.RunSeconds(0.3f);
        var xs = Enumerable.Range(0, 5).Select(i => CrowdFormation.Slot(i, 0.3f, 2f)).Select(s => s.X).ToArray();
        for (int i = 0; i < 5; i++)
            Assert.Equal(CrowdFormation.Slot(i, 0.3f, 2f), rig.ShooterAt(i).Transform.LocalPosition);
        // The limits shrink by how far the crowd reaches to each side, so the outermost shooters
        // stay on the road. If the slots spanned x from -0.3 to 0.4, the limits would be -3.7 and
        // 3.6.
        Assert.Equal(new Vector2(-4f - xs.Min(), 4f - xs.Max()), rig.Road.RoadConstraints);
        // A quarter of the crowd's width plus the extra scale: a width of 0.7 gives 0.7 x 0.25 +
        // 0.1 = 0.275.
        Assert.Equal(MathF.Abs(xs.Min() - xs.Max()) * 0.25f + 0.1f, rig.Sphere.Radius, 5);
        // The sphere sits midway between the outermost slots, as the spiral need not be symmetric
        // around the character.
        Assert.Equal((xs.Min() + xs.Max()) * 0.5f, rig.Sphere.Center.X, 5);
    }

    [Fact]
    public void Shared_volleys_fire_every_shooter_at_once_on_the_current_levels_rate_with_its_sound()
    {
        using var rig = new ShootRig(startAmount: 4, spawnSpeed: 2f, setup: c => c.StartShootingDelay = 0.25f);
        rig.Crowd.Activate();
        Assert.True(rig.Road.Enable);
        // Still short of the 0.25 s start delay, so nothing may have fired.
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(0, rig.LiveBullets);
        // Now at 0.3 s, just past the delay: one volley of four, with the second still far off.
        rig.Host.RunSeconds(0.1f);
        Assert.Equal(4, rig.LiveBullets);
        Assert.True(rig.Sounds[0].IsPlaying);
        Assert.False(rig.Sounds[1].IsPlaying);
        // Level 1 fires twice a second: the next volley is half a second later.
        Assert.InRange(rig.Crowd.SharedCooldown, 0.45f, 0.5f);
        // In shared mode the crowd's timer does the firing, so the shooters' own timers stay off;
        // if both ran, shots would double.
        Assert.All(rig.Shooters, s => Assert.False(s.IsActive));

        rig.Crowd.Deactivate();
        Assert.False(rig.Road.Enable);
        Assert.False(rig.Crowd.SharedFireRunning);
    }

    [Fact]
    public void Shooters_on_their_own_timers_fire_at_their_own_rate_and_stop_when_deactivated()
    {
        using var rig = new ShootRig(startAmount: 3, spawnSpeed: 4f, setup: c => c.SyncChildsShooting = false);
        rig.Crowd.Activate();
        Assert.All(rig.Shooters, s => Assert.True(s.IsActive));
        rig.Host.RunFrame();
        // Zero start delays: a shot at once, then one every quarter second while each lives a second.
        Assert.Equal(3, rig.LiveBullets);
        rig.Host.RunSeconds(0.9f);
        // Shots at about 0, 0.25, 0.5 and 0.75 s are all younger than one second at this point, so
        // each shooter has four in the air.
        Assert.Equal(3 * 4, rig.LiveBullets);
        rig.Crowd.Deactivate();
        Assert.All(rig.Shooters, s => Assert.False(s.IsActive));
        // Longer than a bullet's life, so even one fired just before the stop has ended.
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(0, rig.LiveBullets);
    }

    [Fact]
    public void Upgrade_gates_raise_the_crowd_level_by_level_then_only_log_at_the_top_while_still_taken()
    {
        using var rig = new ShootRig(startAmount: 3, setup: c =>
        {
            c.UpActionName = "Up";
            c.UpActionDuration = 0.3f;
            c.DownActionName = "Down";
            c.DownActionDuration = 0.2f;
        });
        rig.Crowd.Activate();
        rig.Host.RunSeconds(0.5f);
        // Copied before the first upgrade, so the later comparisons show that replacements take
        // over the same slots in the same order.
        var slots = rig.Shooters.Select(s => s.IdleTargetPos).ToArray();

        // The rig has three levels and starts at 1, so two gates raise it and the third finds it
        // at the top.
        var cases = new[] { (Level: 2, Logged: false), (Level: 3, Logged: false), (Level: 3, Logged: true) };
        foreach (var (level, logged) in cases)
        {
            // Cleared on each pass, so the log check sees only what this gate wrote.
            rig.Host.Log.Clear();
            var gate = rig.PassGate(GateType.Upgrade, "+1");
            Assert.True(gate.IsCollected);
            // The level rises on contact, before the up action has ended and the shooters are
            // replaced.
            Assert.Equal(level, rig.Crowd.CurrentLevel);
            Assert.Equal(logged, rig.Host.Log.Contains(CharacterControl_ShootRunner.MaxLevelLog));
            if (logged)
                continue;

            // While the up action plays nothing fires; then every shooter is the new level's, where the old one stood.
            Assert.True(rig.Crowd.IsUpgrading);
            Assert.False(rig.Crowd.SharedFireRunning);
            rig.Host.RunUntil(() => !rig.Crowd.IsUpgrading, 60, "the upgrade");
            Assert.Equal(3, rig.Count);
            Assert.All(rig.Shooters, s => Assert.Equal("Shooter L" + level, s.GameObject.Name));
            Assert.Equal(slots, rig.Shooters.Select(s => s.IdleTargetPos).ToArray());
            Assert.True(rig.Crowd.SharedFireRunning);
            // The first volley after the upgrade waits for the 0.2 s down action.
            Assert.Equal(0.2f, rig.Crowd.SharedCooldown, 2);
            // Lets the down action finish before the next gate is passed.
            rig.Host.RunSeconds(0.3f);
        }
    }

    /// <summary>
    /// The cap applies only at the top: 80 x 2 = 160 becomes 100, while 60 - 100 stays at -40 and
    /// the shooter is removed.
    /// </summary>
    public static TheoryData<string, float[], float[], int> HealthGates() => new()
    {
        // text, health before, health after, shooters left
        { "x2", [50f, 80f], [100f, 100f], 2 },
        { "+30", [50f, 80f], [80f, 100f], 2 },
        { "-30", [50f, 80f], [20f, 50f], 2 },
        { "-100", [60f], [-40f], 0 },
        { "÷2", [50f, 80f], [25f, 40f], 2 },
    };

    [Theory]
    [MemberData(nameof(HealthGates))]
    public void A_health_gate_moves_every_shooters_health_to_what_the_gate_makes_of_it_capped_at_the_maximum(
        string text, float[] before, float[] after, int left)
    {
        using var rig = new ShootRig(startAmount: before.Length);
        // Fetched before the gate, so the health of a shooter that the gate removes can still be
        // read afterwards.
        var damages = rig.Shooters.Select(s => s.GetComponent<PAVO_Damage>()!).ToArray();
        for (int i = 0; i < before.Length; i++)
            damages[i].Health = before[i];

        var gate = rig.PassGate(GateType.Health, text);
        Assert.True(gate.IsCollected);
        for (int i = 0; i < before.Length; i++)
            Assert.Equal(after[i], damages[i].Health, 3);
        // A defeated shooter has left the holder as soon as the gate returns; the crowd's own
        // number and the loss are checked a frame later.
        Assert.Equal(left, rig.Count);
        rig.Host.RunFrame();
        Assert.Equal(left, rig.Crowd.NumberOfChilds);
        // The loss is raised although this crowd was never activated.
        Assert.Equal(left == 0 ? 1 : 0, rig.Losses);
    }

    [Fact]
    public void Gates_that_mean_nothing_to_the_crowd_stay_open_and_others_add_shooters_or_coins()
    {
        using var rig = new ShootRig(startAmount: 2);
        Assert.False(rig.PassGate(GateType.FireRate, "+1").IsCollected);
        Assert.False(rig.PassGate(GateType.FireRange, "+1").IsCollected);
        Assert.False(rig.PassGate(GateType.Other, "+1").IsCollected);
        Assert.True(rig.Host.Log.Contains(CharacterControl_ShootRunner.UndefinedGateLog));

        // 2 x 3 = 6, and the next gate takes 6 - 4 = 2.
        Assert.True(rig.PassGate(GateType.AddChilds, "x3").IsCollected);
        Assert.Equal(6, rig.Count);
        Assert.True(rig.PassGate(GateType.AddChilds, "-4").IsCollected);
        Assert.Equal(2, rig.Count);
        // The coin gate is used up but leaves the number of shooters alone.
        Assert.True(rig.PassGate(GateType.Currency, "+5").IsCollected);
        Assert.Equal(2, rig.Count);
    }

    [Fact]
    public void A_health_gate_on_an_empty_crowd_stays_open_and_shooters_without_health_are_named()
    {
        using var rig = new ShootRig(startAmount: 1);
        // The shooter stays in the crowd and only its health is gone, so the gate finds members
        // but nothing to change. Immediate removal matters, as no frame runs before the gate.
        UnityLikeRemove(rig.ShooterAt(0).GetComponent<PAVO_Damage>()!);
        Assert.False(rig.PassGate(GateType.Health, "+10").IsCollected);
        Assert.True(rig.Host.Log.Contains(CharacterControl_ShootRunner.NoDamageLog));

        rig.Crowd.SpawnChilds(0);
        Assert.False(rig.PassGate(GateType.Health, "+10").IsCollected);

        static void UnityLikeRemove(Component c) => EngineObject.DestroyImmediate(c);
    }

    [Fact]
    public void A_pooled_bullet_returned_by_a_hit_and_fired_again_is_not_switched_off_by_its_first_flights_wait()
    {
        using var rig = new ShootRig(startAmount: 1, setup: c => c.SyncChildsShooting = false);
        var shooter = rig.ShooterAt(0);
        // Turns off the shooter's own timer, so the only shots are the two made by hand below.
        shooter.IsActive = false;
        var pools = BulletPools.Of(rig.Host.World);
        // The pool was already filled when the shooter joined, so this number should not change
        // with either shot.
        int held = pools.CountOf(rig.Bullet);

        shooter.Shoot();
        // The search skips inactive objects, so the bullets waiting in the pool are not found and
        // exactly one match remains.
        var bullet = GameObject.FindObjectsOfType<Transform>().Single(t => t.GameObject.Name.StartsWith("Bullet", StringComparison.Ordinal)).GameObject;
        rig.Host.RunSeconds(0.5f);
        // A hit returns it early; the next shot takes the same object.
        bullet.SetActive(false);
        shooter.Shoot();
        Assert.True(bullet.ActiveInHierarchy);
        Assert.Equal(held, pools.CountOf(rig.Bullet));

        // Now 1.1 s after the first shot and 0.6 s after the second: the first flight's one-second
        // wait has run out, the second's has not.
        rig.Host.RunSeconds(0.6f);
        Assert.True(bullet.ActiveInHierarchy, "the first flight's wait switched off the second flight");
        // Takes the second flight to 1.1 s, past its own end.
        rig.Host.RunSeconds(0.5f);
        Assert.False(bullet.ActiveInHierarchy);
        // Both waits must be gone by now, including the one whose bullet came back early.
        Assert.Equal(0, shooter.FlightsWatched);
    }

    [Fact]
    public void Steady_fire_from_the_pool_stops_creating_bullets_once_it_holds_those_alive_at_once()
    {
        using var rig = new ShootRig(startAmount: 5, spawnSpeed: 10f);
        rig.Crowd.Activate();
        // Longer than one bullet life, so old bullets are returning as new ones leave and the pool
        // has reached its steady size.
        rig.Host.RunSeconds(1.5f);
        int held = BulletPools.Of(rig.Host.World).CountOf(rig.Bullet);
        rig.Host.RunSeconds(3f);
        Assert.Equal(held, BulletPools.Of(rig.Host.World).CountOf(rig.Bullet));
        // Five shooters, a volley each 0.1 s (whole frames, so seven of them), a second of life.
        Assert.InRange(held, 40, 60);
    }

    [Fact]
    public void The_bullets_a_crowd_fires_at_once_are_made_where_shooters_join_so_firing_makes_none()
    {
        // Two shooters, 4 shots a second, a second of life: 4 in the air each, and one more in
        // the frame the oldest ends.
        using var rig = new ShootRig(startAmount: 2, spawnSpeed: 4f);
        var pools = BulletPools.Of(rig.Host.World);
        // The bullets exist before the crowd is activated, and all of them are switched off.
        Assert.Equal(2 * 5, pools.CountOf(rig.Bullet));
        Assert.Equal(0, rig.LiveBullets);

        rig.PassGate(GateType.AddChilds, "+3");
        // The three newcomers bring 3 x 5 more, made during the gate contact itself, as no frame
        // runs in between.
        Assert.Equal(5 * 5, pools.CountOf(rig.Bullet));
        rig.Crowd.Activate();
        // About three bullet lives, enough for each bullet to be fired and returned more than
        // once.
        rig.Host.RunSeconds(3f);
        Assert.Equal(5 * 5, pools.CountOf(rig.Bullet));
        // Volleys land on whole frames, a little over a quarter second apart: 3 or 4 in the air each.
        Assert.InRange(rig.LiveBullets, 5 * 3, 5 * 4);
    }

    [Fact]
    public void Without_the_pool_each_shot_is_a_copy_destroyed_after_its_lifetime()
    {
        // One volley a second with a one-second life, so each volley ends about when the next one
        // starts.
        using var rig = new ShootRig(startAmount: 2, spawnSpeed: 1f, pool: false);
        rig.Crowd.Activate();
        rig.Host.RunFrame();
        Assert.Equal(2, rig.LiveBullets);
        // With pooling off, joining shooters do not fill the pool and shots do not add to it.
        Assert.Equal(0, BulletPools.Of(rig.Host.World).CountOf(rig.Bullet));
        rig.Host.RunSeconds(0.95f);
        Assert.Equal(2, rig.LiveBullets);
        // Crosses the one-second mark: two copies end and two are fired, so the number stays at 2
        // instead of rising to 4.
        rig.Host.RunSeconds(0.1f);
        Assert.Equal(2, rig.LiveBullets); // the next volley, the first copies gone
    }

    /// <summary>
    /// The columns are end line contacts, expected losses and expected wins.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 1)]
    public void Losing_the_last_shooter_loses_before_the_end_line_and_wins_after_it(int endLines, int losses, int wins)
    {
        using var rig = new ShootRig(startAmount: 2);
        rig.Crowd.Activate();
        for (int i = 0; i < endLines; i++)
            rig.CrossEndLine();
        Assert.Equal(endLines, rig.EndZones);
        // Copied first because defeated shooters leave the holder during the loop, while Shooters
        // looks them up by index. The damage of 1000 is well above the 100 health.
        foreach (var s in rig.Shooters.ToArray())
            s.GetComponent<PAVO_Damage>()!.OnDamage(1000f);
        rig.Host.RunFrame();
        Assert.Equal(losses, rig.Losses);
        Assert.Equal(wins, rig.Wins);
        // The crowd stops itself and its road movement in both outcomes, without a call to
        // Deactivate.
        Assert.False(rig.Crowd.IsActive);
        Assert.False(rig.Road.Enable);
    }

    [Fact]
    public void The_second_end_line_contact_wins()
    {
        using var rig = new ShootRig(startAmount: 2);
        rig.Crowd.Activate();
        // The first contact only starts the end zone, and the crowd keeps running.
        rig.CrossEndLine();
        Assert.Equal(0, rig.Wins);
        Assert.True(rig.Crowd.IsActive);
        // The second contact wins with both shooters still alive, so winning does not depend on
        // losing them.
        rig.CrossEndLine();
        Assert.Equal(1, rig.Wins);
        Assert.Equal(0, rig.Losses);
        Assert.False(rig.Crowd.IsActive);
    }

    [Fact]
    public void Run_animations_follow_the_road_direction_and_a_standing_crowd_shows_idle()
    {
        using var rig = new ShootRig(startAmount: 2);
        // The test sets the direction itself.
        rig.Road.Enabled = false;
        foreach (var s in rig.Shooters)
        {
            // The rig's shooters come without an animator, so each gets its own, with short
            // parameter names to check.
            var animator = s.GameObject.AddComponent<Animator>();
            s.AnimationController = animator;
            (s.RunForward_bool, s.RunLeft_bool, s.RunRight_bool) = ("F", "L", "R");
        }
        // Pairs each direction with the one parameter that should be on. An empty name matches
        // none, so all three must be off; Forward is such a case here because the rig's forward
        // speed is 0.
        var table = new[] { ("Left", "L"), ("Right", "R"), ("Forward", ""), ("Idle", "") };
        foreach (var (direction, on) in table)
        {
            rig.Road.MovementDirection = direction;
            rig.Host.RunFrame();
            foreach (var s in rig.Shooters)
                foreach (var name in new[] { "F", "L", "R" })
                    Assert.Equal(name == on, s.AnimationController!.GetBool(name));
        }
        // With a forward speed set, the same direction that showed idle in the table should now
        // turn the forward run on.
        rig.Road.ForwardSpeed = 5f;
        // A frame of Idle comes first, so Forward arrives as a change of direction under the new
        // speed.
        rig.Road.MovementDirection = "Idle";
        rig.Host.RunFrame();
        rig.Road.MovementDirection = "Forward";
        rig.Host.RunFrame();
        Assert.All(rig.Shooters, s => Assert.True(s.AnimationController!.GetBool("F")));
    }
}
