/*
 * Plays whole fights between a CrowdRig crowd and a ZoneRig zone, and checks that each contact
 * trades one member for one enemy. Some tests let the road carry the crowd into the zone; others
 * place an enemy on a member or call Touch directly to force a contact within one frame. The
 * crowd, the zone and the road change state together: a fight stops the road, a win starts it
 * again, and a wiped-out crowd leaves it stopped and reports one loss.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>Crowds against enemy zones, through real trigger contacts.</summary>
public class FightTests
{
    /// <summary>
    /// Deaths are equal on both sides. With 10 against 4, four pairs die and 6 members survive;
    /// with 3 against 6, the crowd is gone and 6 - 3 = 3 enemies remain. A 5 to 5 draw empties both
    /// sides and counts as a loss.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 6)]
    [InlineData(5, 5, 0)]
    [InlineData(3, 6, 0)]
    public void Members_die_in_pairs_until_one_side_is_gone(int crowd, int enemies, int survivors)
    {
        using var rig = new CrowdRig(startAmount: crowd, toPositionDelta: 0.1f);
        rig.Road.ForwardSpeed = 4f;
        var zone = ZoneRig.Zone(new Vector3(0, 0, 4), enemies, enemies);
        rig.Host.RunSeconds(0.2f);
        rig.Crowd.Activate();
        rig.Host.RunUntil(() => rig.Crowd.IsAttacking, 120, "the fight begins");
        Assert.False(rig.Road.Enable);
        Assert.True(zone.IsAttacking);
        // The zone's trigger volume is off once the fight has begun; from then on the members' own
        // contacts decide it.
        Assert.False(zone.GetComponent<SphereVolume>()!.Enabled);

        rig.Host.RunUntil(() => !rig.Crowd.IsAttacking || rig.Count == 0, 60 * 20, "the fight ends");
        Assert.Equal(survivors, rig.Count);
        Assert.Equal(enemies - (crowd - survivors), zone.RemainingCount);
        // One splat is left per traded pair, so 10 against 4 leaves four.
        Assert.Equal(crowd - survivors, rig.CountCopies("EnemySplat"));
        if (survivors > 0)
        {
            Assert.True(rig.Road.Enable);
            Assert.Equal(0, rig.Losses);
            Assert.All(rig.Members, m => Assert.Equal(Quaternion.Identity, m.Transform.LocalRotation));
            // The beaten zone is not gone at once; it is destroyed within about a second after the
            // fight.
            rig.Host.RunSeconds(1.1f);
            Assert.True(zone.IsDestroyed);
        }
        else
        {
            Assert.Equal(1, rig.Losses);
            Assert.False(rig.Road.Enable);
            Assert.False(zone.IsAttacking);
        }
    }

    [Fact]
    public void An_enemy_touched_by_two_members_in_one_frame_kills_only_one()
    {
        using var rig = new CrowdRig(startAmount: 2, toPositionDelta: 0.1f, setup: c => c.DistanceFactor = 0.15f);
        var zone = ZoneRig.Zone(new Vector3(0, 0, 20), 3, 3);
        rig.Host.RunSeconds(0.3f);
        var a = rig.MemberAt(0).Transform.Position;
        var b = rig.MemberAt(1).Transform.Position;
        var enemy = zone.Transform.GetChild(0);
        // The midpoint puts the enemy within reach of both members, which the small distance
        // factor keeps close together, so both contacts fall in the same frame.
        enemy.Position = (a + b) / 2f;
        rig.Host.RunFrame();
        Assert.Equal(1, rig.Count);
        Assert.Equal(2, zone.RemainingCount);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void A_traded_enemy_carries_no_damage_for_a_second_member()
    {
        using var rig = new CrowdRig(startAmount: 3);
        var zone = ZoneRig.Zone(new Vector3(0, 0, 20), 1, 1);
        rig.Host.RunFrame();
        var enemy = zone.Transform.GetChild(0).GameObject;
        // No frame runs between the two touches, so the first must clear the enemy's damage within
        // the call itself. Otherwise the second member would die as well and the count would be 1,
        // not 2.
        rig.MemberAt(2).Touch(enemy);
        rig.MemberAt(1).Touch(enemy);
        Assert.Equal(2, rig.Count);
        Assert.Equal(0f, enemy.GetComponent<Pavo.Toolkit.Combat.DamageAmountSetter>()!.DamageAmount);
        Assert.Equal(0, zone.RemainingCount);
    }

    [Fact]
    public void The_zones_last_two_dying_in_one_frame_release_the_crowd_that_frame()
    {
        using var rig = new CrowdRig(startAmount: 5, toPositionDelta: 0.1f, setup: c => c.DistanceFactor = 0.6f);
        var zone = ZoneRig.Zone(new Vector3(0, 0, 20), 2, 2, distanceFactor: 0.6f);
        rig.Host.RunSeconds(0.3f);
        // Touching the zone by hand starts the fight while the two sides are still far apart, so
        // no other contact interferes.
        rig.Crowd.Touch(zone.GameObject);
        Assert.True(rig.Crowd.IsAttacking);
        // Both enemies land on two different members at once.
        zone.Transform.GetChild(0).Position = rig.MemberAt(3).Transform.Position;
        zone.Transform.GetChild(1).Position = rig.MemberAt(4).Transform.Position;
        rig.Host.RunFrame();
        Assert.Equal(0, zone.RemainingCount);
        Assert.Equal(3, rig.Count);
        // The release must come in the frame of the last death: 5 - 2 = 3 members remain and the
        // road runs again without a further frame.
        Assert.False(rig.Crowd.IsAttacking);
        Assert.True(rig.Road.Enable);
    }

    [Fact]
    public void Enemies_that_run_past_the_crowd_are_still_met_and_the_fight_ends()
    {
        // One runner heads for the zone while its two enemies, off to the sides, run for the
        // crowd: on straight lines to each other's starting points they never touch.
        using var rig = new CrowdRig(startAmount: 1, toPositionDelta: 0.1f);
        rig.Road.ForwardSpeed = 4f;
        var zone = ZoneRig.Zone(new Vector3(0, 0, 6), 2, 2);
        rig.Host.RunSeconds(0.2f);
        zone.Transform.GetChild(0).Position = new Vector3(-1.4f, 0.1f, 6);
        zone.Transform.GetChild(1).Position = new Vector3(1.4f, 0.1f, 6);
        rig.Crowd.Activate();
        rig.Host.RunUntil(() => rig.Crowd.IsAttacking, 240, "the fight begins");
        rig.Host.RunUntil(() => rig.Count == 0, 60 * 20, "the runner meets an enemy");
        // One member can trade with only one of the two enemies, so one enemy is left.
        Assert.Equal(1, zone.RemainingCount);
        Assert.Equal(1, rig.Losses);
    }
}
