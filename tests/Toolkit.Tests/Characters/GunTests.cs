/*
 * Tests the gun character's three stats, their purchase and storage, the gates that alter them
 * during a run, and the firing of bullets with and without a pool. Each case builds a GunRig,
 * whose constructor activates the character, so stats are loaded and labelled before the test's
 * first statement. Purchases change the live stat, the label and the stored preference, while
 * gates change only the live value. Health is filled only when a frame has run, so tests that
 * touch it call RunFrame first. Restart tests build a second rig on the same data folder after the
 * first is disposed.
 */
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Characters;

public class GunTests
{
    /// <summary>
    /// Lets one theory run over all three stats; the helpers below map a value to the matching
    /// member, and their default arm stands for FireRange.
    /// </summary>
    public enum Stat { MaxHealth, FireRate, FireRange }

    /// <summary>
    /// Reads the live value used in play, which can differ from the label and the stored preference
    /// after a gate.
    /// </summary>
    private static float Value(GunRig rig, Stat stat) => stat switch
    {
        Stat.MaxHealth => rig.Damage!.MaxHealth,
        Stat.FireRate => rig.Gun.FireRate,
        _ => rig.Gun.FireRange,
    };

    private static string Key(Stat stat) => stat switch
    {
        Stat.MaxHealth => CharacterControl_Gun.MaxHealthKey,
        Stat.FireRate => CharacterControl_Gun.FireRateKey,
        _ => CharacterControl_Gun.FireRangeKey,
    };

    private static Text Label(GunRig rig, Stat stat) => stat switch
    {
        Stat.MaxHealth => rig.Gun.MaxHealthText!,
        Stat.FireRate => rig.Gun.FireRateText!,
        _ => rig.Gun.FireRangeText!,
    };

    private static (GameObject Cost, GameObject Max) Displays(GunRig rig, Stat stat) => stat switch
    {
        Stat.MaxHealth => (rig.Gun.CostDispaly_MaxHealth!, rig.Gun.OnMaxDisplay_MaxHealth!),
        Stat.FireRate => (rig.Gun.CostDispaly_FireRate!, rig.Gun.OnMaxDisplay_FireRate!),
        _ => (rig.Gun.CostDispaly_FireRange!, rig.Gun.OnMaxDisplay_FireRange!),
    };

    /// <summary>
    /// A value of 0 asks for the designer's step; a positive one replaces it, as when 5 raises
    /// maximum health from 1000 to 1005.
    /// </summary>
    private static void Upgrade(GunRig rig, Stat stat, float value = 0f)
    {
        switch (stat)
        {
            case Stat.MaxHealth: rig.Gun.UpgradeMaxHealth(value); break;
            case Stat.FireRate: rig.Gun.UpgradeFireRate(value); break;
            default: rig.Gun.UpgradeFireRange(value); break;
        }
    }

    /// <summary>
    /// The top value is level 1 plus nine steps, as there are ten levels: 3 + 0.3 x 9 = 5.7, 1 +
    /// 0.1 x 9 = 1.9 and 1000 + 1 x 9 = 1009.
    /// </summary>
    [Theory]
    [InlineData(Stat.MaxHealth, 1000f, "1000.00", 1009f)]
    [InlineData(Stat.FireRate, 3f, "3.00", 5.7f)]
    [InlineData(Stat.FireRange, 1f, "1.00", 1.9f)]
    public void A_first_launch_stores_the_designer_values_and_labels_them(Stat stat, float stored, string label, float top)
    {
        using var rig = new GunRig();
        Assert.True(Preferences.HasKey(Key(stat)));
        Assert.Equal(stored, Preferences.GetFloat(Key(stat)));
        Assert.Equal(label, Label(rig, stat).Value);
        float actualTop = stat switch
        {
            Stat.MaxHealth => rig.Gun.MaxHealthTopValue,
            Stat.FireRate => rig.Gun.FireRateTopValue,
            _ => rig.Gun.FireRangeTopValue,
        };
        Assert.Equal(top, actualTop, 4);
        var (cost, max) = Displays(rig, stat);
        Assert.True(cost.ActiveSelf);
        Assert.False(max.ActiveSelf);
        // The damage component fills its health from the loaded maximum.
        rig.Host.RunFrame();
        Assert.Equal(1000f, rig.Damage!.Health);
    }

    [Theory]
    [InlineData(3f, 0.3f, 10, 5.7f)]
    [InlineData(1f, 0.1f, 10, 1.9f)]
    [InlineData(1000f, 1f, 10, 1009f)]
    [InlineData(2f, 0.5f, 1, 2f)]
    // Hundredths with halves to even: 0.125 is 12.5 hundredths, which goes to 12.
    [InlineData(0.125f, 0f, 10, 0.12f)]
    [InlineData(0.135f, 0f, 10, 0.14f)]
    public void Top_level_values_are_rounded_to_hundredths(float level1, float increase, int maxLevel, float top)
    {
        // The top is level1 + increase x (maxLevel - 1), then rounded. With one level no step is
        // added, so 2 stays 2. The value 0.135 is 13.5 hundredths and goes up to 14, the even
        // neighbour.
        Assert.Equal(top, CharacterControl_Gun.TopValue(level1, increase, maxLevel), 5);
    }

    [Theory]
    [InlineData(Stat.MaxHealth, 1001f, "1001.00")]
    [InlineData(Stat.FireRate, 3.3f, "3.30")]
    [InlineData(Stat.FireRange, 1.1f, "1.10")]
    public void An_upgrade_paid_with_the_exact_price_leaves_nothing_and_says_so(Stat stat, float after, string label)
    {
        using var rig = new GunRig(coins: 50);
        // Both events have already fired once from activation, with opposite values. The purchase
        // fires them again, so each list gains a second entry.
        Assert.Equal([true], rig.Enough);
        Assert.Equal([false], rig.NotEnough);

        Upgrade(rig, stat);

        // A balance equal to the price is enough: 50 - 50 = 0. With nothing left, the events flip
        // to report that the next level cannot be paid.
        Assert.Equal(0, rig.Coins.value);
        Assert.Equal(after, Value(rig, stat), 4);
        Assert.Equal(label, Label(rig, stat).Value);
        Assert.Equal(after, Preferences.GetFloat(Key(stat)), 4);
        Assert.Equal([true, false], rig.Enough);
        Assert.Equal([false, true], rig.NotEnough);
    }

    [Theory]
    [InlineData(Stat.MaxHealth)]
    [InlineData(Stat.FireRate)]
    [InlineData(Stat.FireRange)]
    public void An_upgrade_one_coin_short_changes_and_logs_nothing(Stat stat)
    {
        using var rig = new GunRig(coins: 49);
        float before = Value(rig, stat);
        // All log entries are counted, whatever their level, so a refusal for lack of money must
        // stay silent, unlike a refusal at the top level.
        int lines = rig.Host.Log.Entries.Count;
        int events = rig.Enough.Count;

        Upgrade(rig, stat);

        Assert.Equal(49, rig.Coins.value);
        Assert.Equal(before, Value(rig, stat));
        Assert.Equal(before, Preferences.GetFloat(Key(stat)));
        Assert.Equal(lines, rig.Host.Log.Entries.Count);
        Assert.Equal(events, rig.Enough.Count);
    }

    [Theory]
    [InlineData(50, 1, 3f)]
    [InlineData(0, 0, 3.3f)]
    public void Without_its_currency_entry_the_character_sells_only_what_is_free(int price, int warnings, float rate)
    {
        // The database holds only "Coins", so "Gems" finds no entry. At price 50 the upgrade is
        // refused with one warning; at price 0 it goes through, 3 to 3.3, without one. The 1000
        // coins are left alone either way.
        using var rig = new GunRig(coins: 1000, setup: g => { g.CurrencyName = "Gems"; g.CostPerUpgrade = price; });
        rig.Gun.UpgradeFireRate(0f);
        Assert.Equal(rate, rig.Gun.FireRate, 4);
        Assert.Equal(1000, rig.Coins.value);
        Assert.Equal(warnings, rig.Host.Log.Lines(LogLevel.Warning).Count(w => w.Contains("'Gems'", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_last_fire_rate_level_shows_the_top_display_and_then_refuses()
    {
        var folder = TempFolder();
        try
        {
            // This rig exists only to give Preferences a store in the folder. Its block ends
            // before the next rig is built, so the second one loads 5.4 from disk.
            using (var first = new GunRig(dataFolder: folder))
            {
                Preferences.SetFloat(CharacterControl_Gun.FireRateKey, 5.4f);
                Preferences.Save();
            }
            using var rig = new GunRig(coins: 500, dataFolder: folder);
            // The stored 5.4 is one step of 0.3 below the top of 5.7, so the price is still shown
            // and one more level can be bought.
            Assert.Equal("5.40", rig.Gun.FireRateText!.Value);
            Assert.True(rig.Gun.CostDispaly_FireRate!.ActiveSelf);

            rig.Gun.UpgradeFireRate(0f);
            Assert.Equal(5.7f, rig.Gun.FireRate, 4);
            Assert.Equal("5.70", rig.Gun.FireRateText.Value);
            Assert.False(rig.Gun.CostDispaly_FireRate.ActiveSelf);
            Assert.True(rig.Gun.OnMaxDisplay_FireRate!.ActiveSelf);
            Assert.Equal(450, rig.Coins.value);

            rig.Gun.UpgradeFireRate(0f);
            // The second call is turned down before any payment: the balance stays at 500 - 50 =
            // 450.
            Assert.Contains("Fire Rate already at max level.", rig.Lines);
            Assert.Equal(450, rig.Coins.value);
            Assert.Equal(5.7f, rig.Gun.FireRate, 4);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(Stat.MaxHealth, 9, "Max Health already at max level.")]
    [InlineData(Stat.FireRate, 9, "Fire Rate already at max level.")]
    [InlineData(Stat.FireRange, 9, "Fire Range already at max level.")]
    public void Levels_bought_one_by_one_stop_exactly_at_the_top(Stat stat, int purchases, string refusal)
    {
        using var rig = new GunRig(coins: 10_000);
        for (int i = 0; i < purchases; i++)
            Upgrade(rig, stat);
        // Level 1 is owned from the start, so nine purchases reach level ten and cost 9 x 50 =
        // 450, leaving 9550. The refusal text must not have appeared by then.
        Assert.Equal(10_000 - purchases * GunRig.Price, rig.Coins.value);
        Assert.DoesNotContain(refusal, rig.Lines);
        Assert.True(Displays(rig, stat).Max.ActiveSelf);

        // Float steps land a hair below the top (3 + 0.3 x 9); the tenth level is still refused.
        Upgrade(rig, stat);
        Assert.Contains(refusal, rig.Lines);
        Assert.Equal(10_000 - purchases * GunRig.Price, rig.Coins.value);
    }

    [Fact]
    public void A_health_upgrade_raises_health_by_the_same_amount_and_a_given_value_replaces_the_step()
    {
        using var rig = new GunRig(coins: 100);
        rig.Host.RunFrame();
        // Health goes from 1000 to 700, and the upgrade of 5 is added to both numbers, giving 705
        // of 1005. Raising only the maximum would leave 700.
        rig.Damage!.OnDamage(300f);
        rig.Gun.UpgradeMaxHealth(5f);
        Assert.Equal(1005f, rig.Damage.MaxHealth);
        Assert.Equal(705f, rig.Damage.Health);
        Assert.Equal("1005.00", rig.Gun.MaxHealthText!.Value);
    }

    [Fact]
    public void Without_a_damage_component_health_calls_log_and_change_nothing()
    {
        using var rig = new GunRig(coins: 100, withDamage: false);
        // With no component to read a maximum from, no health key is stored, so a later launch
        // does not find a made-up value.
        Assert.False(Preferences.HasKey(CharacterControl_Gun.MaxHealthKey));
        rig.Gun.UpgradeMaxHealth(0f);
        rig.Gun.UpdateHealth(-10f);
        rig.Gun.Touch(rig.Gate(GateType.Health, "+100").GameObject);
        Assert.Equal(100, rig.Coins.value);
        // The list is compared whole and in order, so each of the three calls accounts for one
        // warning. The upgrade takes no money although 100 coins would pay for it.
        Assert.Equal(
            [CharacterControl_Gun.NoDamageForHealthLog, CharacterControl_Gun.NoDamageForHealingLog, CharacterControl_Gun.NoDamageForHealthLog],
            rig.Host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_times_two_gate_doubles_the_shots_for_the_run_while_the_label_keeps_the_stored_rate()
    {
        // Bullets live ten seconds here, so every shot of the measured seconds is still there to count.
        using var rig = new GunRig(setup: g => g.FireRange = 10f);
        rig.Gun.Activate(0f);
        // At three shots a second, three seconds give about 9 bullets; doubled to six a second,
        // the same time gives about 18. The ranges allow one either way for where the frames fall.
        rig.Host.RunSeconds(3f);
        int before = rig.BulletsAlive;

        rig.Gun.Touch(rig.Gate(GateType.FireRate, "x2").GameObject);
        Assert.Equal(6f, rig.Gun.FireRate);
        int start = rig.BulletsAlive;
        rig.Host.RunSeconds(3f);
        int doubled = rig.BulletsAlive - start;

        Assert.InRange(before, 8, 10);
        Assert.InRange(doubled, 17, 19);
        // The gate's doubling is for this run only: label and preference still hold 3, so a
        // restart would not begin at 6.
        Assert.Equal("3.00", rig.Gun.FireRateText!.Value);
        Assert.Equal(3f, Preferences.GetFloat(CharacterControl_Gun.FireRateKey));
    }

    [Fact]
    public void A_times_zero_gate_stops_the_gun_until_a_later_gate_raises_the_rate()
    {
        using var rig = new GunRig(setup: g => g.FireRange = 10f);
        rig.Gun.Activate(0f);
        // Zero times 3 leaves a rate of 0, but the gun stays active. The later gate makes it 0 +
        // 4, so about four shots follow in the next second without another Activate call.
        rig.Gun.Touch(rig.Gate(GateType.FireRate, "x0").GameObject);
        rig.Host.RunSeconds(1f);
        int stopped = rig.BulletsAlive;
        rig.Gun.Touch(rig.Gate(GateType.FireRate, "+4").GameObject);
        rig.Host.RunSeconds(1f);
        Assert.InRange(stopped, 0, 1);
        Assert.InRange(rig.BulletsAlive - stopped, 3, 5);
    }

    [Theory]
    [InlineData(GateType.Health, "-300", 700f, 3f, 1f, 0)]
    [InlineData(GateType.Health, "÷4", 250f, 3f, 1f, 0)]
    [InlineData(GateType.FireRate, "+2", 1000f, 5f, 1f, 0)]
    [InlineData(GateType.FireRange, "x3", 1000f, 3f, 3f, 0)]
    [InlineData(GateType.Currency, "+25", 1000f, 3f, 1f, 25)]
    public void Gates_change_the_stat_of_their_type_for_this_run(GateType type, string text, float health, float rate, float range, int coins)
    {
        using var rig = new GunRig();
        rig.Host.RunFrame();
        var gate = rig.Gate(type, text);
        // The second touch must do nothing. Applied twice, "-300" would leave 400 instead of 700,
        // and "÷4" would leave 62.5 instead of 250.
        rig.Gun.Touch(gate.GameObject);
        // A gate is taken once.
        rig.Gun.Touch(gate.GameObject);

        Assert.True(gate.IsCollected);
        Assert.Equal(health, rig.Damage!.Health);
        Assert.Equal(rate, rig.Gun.FireRate);
        Assert.Equal(range, rig.Gun.FireRange);
        Assert.Equal(coins, rig.Coins.value);
        // Even a health gate leaves the maximum alone: it changes current health, while the label
        // and the stored key describe the maximum.
        Assert.Equal("1000.00", rig.Gun.MaxHealthText!.Value);
        Assert.Equal(1000f, Preferences.GetFloat(CharacterControl_Gun.MaxHealthKey));
    }

    [Fact]
    public void A_health_gate_heals_up_to_the_maximum_only()
    {
        using var rig = new GunRig();
        rig.Host.RunFrame();
        rig.Damage!.OnDamage(200f);
        // Health stands at 800 here, and 800 + 500 is held at the maximum of 1000.
        rig.Gun.Touch(rig.Gate(GateType.Health, "+500").GameObject);
        Assert.Equal(1000f, rig.Damage.Health);
    }

    /// <summary>
    /// None of these gates is marked collected. Upgrade and AddChilds are passed over silently, and
    /// only Other logs a warning; an empty string in the row means that no warning is expected.
    /// </summary>
    [Theory]
    [InlineData(GateType.Upgrade, false, "")]
    [InlineData(GateType.AddChilds, false, "")]
    [InlineData(GateType.Other, false, CharacterControl_Gun.UndefinedGateLog)]
    public void Gates_the_character_has_no_stat_for(GateType type, bool collected, string warning)
    {
        using var rig = new GunRig();
        var gate = rig.Gate(type, "+5");
        rig.Gun.Touch(gate.GameObject);
        Assert.Equal(collected, gate.IsCollected);
        Assert.Equal(warning.Length == 0 ? [] : [warning], rig.Host.Log.Lines(LogLevel.Warning));
        Assert.Equal(3f, rig.Gun.FireRate);
    }

    [Fact]
    public void Activation_waits_the_cooldown_then_fires_at_the_rate_until_deactivated()
    {
        using var rig = new GunRig();
        // A full second passes first to show that the gun does not fire before it is activated.
        rig.Host.RunSeconds(1f);
        Assert.Equal(0, rig.BulletsAlive);

        rig.Gun.Activate(0.5f);
        Assert.True(rig.Road.Enable);
        // 0.45 seconds is still inside the 0.5 second cooldown. At 0.55 the first shot has left,
        // and the next is due a third of a second after it, so the count is exactly one.
        rig.Host.RunSeconds(0.45f);
        Assert.Equal(0, rig.BulletsAlive);
        rig.Host.RunSeconds(0.1f);
        Assert.Equal(1, rig.BulletsAlive);

        // Each bullet lives the fire range (one second): at three a second, three are in the air.
        rig.Host.RunSeconds(2f);
        Assert.InRange(rig.BulletsAlive, 3, 4);

        rig.Gun.Deactivate();
        Assert.False(rig.Road.Enable);
        // Deactivating stops new shots but leaves those in the air to live out their one second,
        // hence the wait of 1.1 seconds before the count is zero.
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(0, rig.BulletsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pooled_or_not_the_same_bullets_fly_and_the_pool_makes_its_bullets_before_they_are_fired(bool pool)
    {
        using var rig = new GunRig(setup: g => g.UseObjectPool = pool);
        // The pool is filled in the first frame, before any activation. Its bullets are not
        // counted as alive until they are fired.
        rig.Host.RunFrame();
        var pools = BulletPools.Of(rig.Host.World);
        // Three a second for a second: three in the air, and one more in the frame the oldest ends.
        Assert.Equal(pool ? 4 : 0, pools.CountOf(rig.Bullet));
        Assert.Equal(0, rig.BulletsAlive);

        rig.Gun.Activate(0f);
        rig.Host.RunSeconds(3f);
        Assert.InRange(rig.BulletsAlive, 3, 4);
        Assert.Equal(pool ? 4 : 0, pools.CountOf(rig.Bullet));
        // A hit that switches a pooled bullet off hands it back for a later shot.
        GameObject.FindObjectsOfType<GunRig.BulletMark>()[0].GameObject.SetActive(false);
        // The pool must stay at 4 through this second. A bullet that was not handed back would
        // force the pool to make a fifth.
        rig.Host.RunSeconds(1f);
        Assert.InRange(rig.BulletsAlive, 3, 4);
        Assert.Equal(pool ? 4 : 0, pools.CountOf(rig.Bullet));

        // A longer range keeps more in the air; the pool makes them at the gate.
        rig.Gun.Touch(rig.Gate(GateType.FireRange, "x2").GameObject);
        // The gate doubles the range to two seconds: 3 x 2 = 6 in the air and one more makes 7.
        // The count is read with no frame in between, so the new bullets are made within the
        // touch.
        Assert.Equal(pool ? 7 : 0, pools.CountOf(rig.Bullet));
        rig.Host.RunSeconds(3f);
        Assert.InRange(rig.BulletsAlive, 6, 7);
        Assert.Equal(pool ? 7 : 0, pools.CountOf(rig.Bullet));

        rig.Gun.Deactivate();
        // The range is now two seconds, so the last bullets need that long to end. After it the
        // gun must have no flight left to watch, pooled or not.
        rig.Host.RunSeconds(2.1f);
        Assert.Equal(0, rig.BulletsAlive);
        Assert.Equal(0, rig.Gun.FlightsWatched);
    }

    [Fact]
    public void The_pool_makes_at_the_start_the_bullets_that_the_gates_in_the_scene_can_ask_for()
    {
        using var rig = new GunRig(setup: g => g.UseObjectPool = true);
        var faster = rig.Gate(GateType.FireRate, "+1");
        var doubled = rig.Gate(GateType.FireRate, "x2");
        rig.Gate(GateType.FireRate, "-2");
        rig.Gate(GateType.FireRate, "x0.5");
        var longer = rig.Gate(GateType.FireRange, "+0.5");
        rig.Gate(GateType.FireRange, "x10").IsCollected = true;
        rig.Gate(GateType.Health, "x10");
        // Only uncollected gates that raise fire rate or range count. The rate reaches (3 + 1) x 2
        // = 8 with the addition taken first; doubling first would give 7. The range reaches 1 +
        // 0.5 = 1.5. The lowering gates, the collected one and the health gate add nothing.
        Assert.Equal((8f, 1.5f), rig.Gun.ReachableStats());

        // The gates must exist before this frame, because the pool is sized in it from what they
        // can add.
        rig.Host.RunFrame();
        var pools = BulletPools.Of(rig.Host.World);
        // Eight a second for a second and a half: twelve in the air, and one more.
        Assert.Equal(13, pools.CountOf(rig.Bullet));
        rig.Gun.Activate(0f);
        // Taken in this order the gates produce the highest reachable stats, so the pool has to be
        // large enough without growing.
        foreach (var gate in new[] { faster, doubled, longer })
            rig.Gun.Touch(gate.GameObject);
        Assert.Equal((8f, 1.5f), (rig.Gun.FireRate, rig.Gun.FireRange));
        Assert.Equal(13, pools.CountOf(rig.Bullet));
        rig.Host.RunSeconds(3f);
        Assert.InRange(rig.BulletsAlive, 12, 13);
        Assert.Equal(13, pools.CountOf(rig.Bullet));
        // The gates are taken: what is left to reach is where the gun stands.
        Assert.Equal((8f, 1.5f), rig.Gun.ReachableStats());
    }

    [Fact]
    public void Bullets_leave_from_the_muzzle_with_the_characters_heading()
    {
        using var rig = new GunRig();
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.SetParent(rig.Character.Transform, false);
        muzzle.LocalPosition = new System.Numerics.Vector3(0f, 1f, 0.5f);
        rig.Gun.SpawnPoint = muzzle;
        // With the road's rotation off, the heading of 15 degrees set by hand stays in place for
        // the bullet to take over.
        rig.Road.EnableRotation = false;
        rig.Character.Transform.EulerAngles = new System.Numerics.Vector3(0f, 15f, 0f);
        rig.Gun.Activate(0f);
        // One frame after a zero cooldown exactly one bullet exists, which Single relies on. The
        // road speed is 0, so the muzzle has not moved when the positions are compared.
        rig.Host.RunFrame();
        var bullet = GameObject.FindObjectsOfType<GunRig.BulletMark>().Single().Transform;
        Assert.Equal(muzzle.Position, bullet.Position);
        Assert.Equal(15f, bullet.EulerAngles.Y, 3);
    }

    [Fact]
    public void Defeat_stops_the_run_and_reports_the_loss_through_the_damage_event()
    {
        // The rig does not connect the damage component's defeat event to the gun, so the test
        // does. Setup runs after DamageSystem is assigned and before the character is activated.
        using var rig = new GunRig(setup: g => g.DamageSystem!.OnDefeat.AddListener(g.OnDefeat));
        rig.Host.RunFrame();
        rig.Gun.Activate(0f);
        // The loss equals the full health of 1000, so reaching exactly zero already counts as
        // defeat.
        rig.Gun.UpdateHealth(-1000f);
        Assert.Equal(1, rig.Losses);
        Assert.False(rig.Gun.IsActive);
        Assert.False(rig.Road.Enable);
    }

    /// <summary>
    /// Zero takes the damage path: health stays at 1000, yet the damage event fires once. Healing
    /// at full health is held at the maximum and raises no damage event.
    /// </summary>
    [Theory]
    [InlineData(150f, 1000f)]
    [InlineData(-150f, 850f)]
    [InlineData(0f, 1000f)]
    public void A_signed_health_change_heals_above_zero_and_damages_otherwise(float change, float health)
    {
        using var rig = new GunRig();
        rig.Host.RunFrame();
        int hits = 0;
        rig.Damage!.OnTakeDamage.AddListener(() => hits++);
        rig.Gun.UpdateHealth(change);
        Assert.Equal(health, rig.Damage.Health);
        Assert.Equal(change <= 0f ? 1 : 0, hits);
    }

    [Fact]
    public void Every_end_line_contact_is_reported_and_other_layers_are_not()
    {
        using var rig = new GunRig();
        var line = new GameObject("End") { Layer = GunRig.EndLineLayer };
        var other = new GameObject("Road") { Layer = 0 };
        // The same object is touched twice and counts twice; unlike a gate, an end line is not
        // used up. Layer 0 is outside the gun's mask.
        rig.Gun.Touch(line);
        rig.Gun.Touch(other);
        rig.Gun.Touch(line);
        Assert.Equal(2, rig.EndLines);
    }

    [Fact]
    public void Bought_stats_survive_a_restart()
    {
        var folder = TempFolder();
        try
        {
            using (var rig = new GunRig(coins: 200, dataFolder: folder))
            {
                rig.Gun.UpgradeMaxHealth(0f);
                rig.Gun.UpgradeFireRate(0f);
                rig.Gun.UpgradeFireRange(0f);
            }
            // The file is read after the first rig has been disposed, so this shows only that the
            // purchases are on disk by the end of the run.
            Assert.Contains(CharacterControl_Gun.FireRateKey, File.ReadAllText(Path.Combine(folder, PreferencesStore.FileName)));

            using var restarted = new GunRig(dataFolder: folder);
            Assert.Equal("1001.00", restarted.Gun.MaxHealthText!.Value);
            Assert.Equal("3.30", restarted.Gun.FireRateText!.Value);
            Assert.Equal("1.10", restarted.Gun.FireRangeText!.Value);
            // The designer values stay the level-1 values, whatever was bought.
            Assert.Equal(5.7f, restarted.Gun.FireRateTopValue, 4);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_first_launch_has_the_designer_values_on_disk_before_anything_is_bought()
    {
        var folder = TempFolder();
        try
        {
            using var rig = new GunRig(dataFolder: folder);
            // The rig is still alive here, so the keys must have been written during activation
            // and not on shutdown.
            var written = File.ReadAllText(Path.Combine(folder, PreferencesStore.FileName));
            Assert.Contains(CharacterControl_Gun.MaxHealthKey, written);
            Assert.Contains(CharacterControl_Gun.FireRateKey, written);
            Assert.Contains(CharacterControl_Gun.FireRangeKey, written);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_corrupt_preferences_file_gives_the_first_launch_values_and_one_warning()
    {
        var folder = TempFolder();
        try
        {
            // The file names a real key, but its JSON is broken, so nothing in it may be used. All
            // three stats fall back to the designer values, and the failure is reported once, not
            // once per stat.
            File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), "{\"CharacterGun_FireRate\": {\u0000 broken");
            using var rig = new GunRig(dataFolder: folder);
            Assert.Equal("1000.00", rig.Gun.MaxHealthText!.Value);
            Assert.Equal("3.00", rig.Gun.FireRateText!.Value);
            Assert.Equal("1.00", rig.Gun.FireRangeText!.Value);
            Assert.Single(rig.Host.Log.Lines(LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string TempFolder()
    {
        // The random suffix keeps test runs from sharing a folder. The caller deletes it in a
        // finally block, which runs after a rig declared inside the try has been disposed.
        var folder = Path.Combine(Path.GetTempPath(), "pavo-gun-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
