/*
 * Checks that a gate tied to a crowd by character name shows the look for the crowd's level, and
 * becomes a currency gate with its own burst once the level passes the last look. HelperRig wires
 * the crowd, gate, looks and helper, then runs frames so the starting level is applied before a
 * test begins. Tests move the level with SetLevel and read the outcome from Shown and the gate.
 * The missing-character test uses a bare host instead, so that the name finds nobody.
 */
using Pavo.Engine;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Tests.Characters;

namespace Pavo.Toolkit.Tests.Combat;

public class UpgradeGateHelperTests
{
    /// <summary>A shooting crowd with three levels and a gate beside it with three looks and an after-max look.</summary>
    private sealed class HelperRig : IDisposable
    {
        public HelperRig()
        {
            Shoot = new ShootRig(startAmount: 1);
            var gateObject = new GameObject("Gate") { Tag = "Gate" };
            Gate = gateObject.AddComponent<PAVO_Gate>();
            Gate.Type = GateType.Upgrade;
            Gate.GateText = "+1";
            Spawn = GameObject.CreateDetached("Upgrade burst");
            CoinSpawn = GameObject.CreateDetached("Coin burst");
            Gate.OnCollectSpawn = Spawn;
            Looks = new GameObject[3];
            for (int i = 0; i < 3; i++)
            {
                Looks[i] = new GameObject("Look " + (i + 1));
                Looks[i].Transform.SetParent(gateObject.Transform, false);
            }
            AfterMax = new GameObject("Coin look");
            AfterMax.Transform.SetParent(gateObject.Transform, false);
            AfterMax.SetActive(false);
            Helper = gateObject.AddComponent<UpgradeGateHelper>();
            Helper.CharacterName = Shoot.Character.Name;
            Helper.Gate = Gate;
            Helper.Upgrades = Looks;
            Helper.UpgradeAfterMaxLevel = AfterMax;
            Helper.OnCollectSpawnAfterMaxLevel = CoinSpawn;
            // The three looks are not switched off above, so these frames let the helper apply
            // level 1 and leave Look 1 alone on show before a test can switch detection off.
            Shoot.Host.RunFrames(2);
        }

        public ShootRig Shoot { get; }
        public PAVO_Gate Gate { get; }
        public UpgradeGateHelper Helper { get; }
        public GameObject[] Looks { get; }
        public GameObject AfterMax { get; }
        public GameObject Spawn { get; }
        public GameObject CoinSpawn { get; }

        /// <summary>
        /// Joins the names of all active looks, so a match with one name also proves the others are
        /// hidden.
        /// </summary>
        public string Shown => string.Join(",", Looks.Append(AfterMax).Where(l => l.ActiveSelf).Select(l => l.Name));

        public void SetLevel(int level)
        {
            Shoot.Crowd.CurrentLevel = level;
            // The helper reacts to the level during a frame, so the new look can be read only
            // after this.
            Shoot.Host.RunFrame();
        }

        public void Dispose() => Shoot.Dispose();
    }

    [Fact]
    public void The_look_follows_the_crowd_level_and_past_the_top_the_gate_pays_coins_with_its_own_burst()
    {
        using var rig = new HelperRig();
        var table = new[]
        {
            (Level: 1, Shown: "Look 1", Type: GateType.Upgrade),
            (Level: 2, Shown: "Look 2", Type: GateType.Upgrade),
            (Level: 3, Shown: "Look 3", Type: GateType.Upgrade),
            (Level: 4, Shown: "Coin look", Type: GateType.Currency),
        };
        // One rig goes through the rows in order, so each step must also hide the look before it;
        // level 4 is one past the three looks.
        foreach (var (level, shown, type) in table)
        {
            rig.SetLevel(level);
            Assert.Equal(level, rig.Helper.AppliedLevel);
            Assert.Equal(shown, rig.Shown);
            Assert.Equal(type, rig.Gate.Type);
        }
        Assert.Same(rig.CoinSpawn, rig.Gate.OnCollectSpawn);
    }

    [Fact]
    public void An_unchanged_level_leaves_the_looks_as_they_are_frame_after_frame()
    {
        using var rig = new HelperRig();
        rig.SetLevel(2);
        // Something else (an action, say) shows another look: the helper does not fight it.
        rig.Looks[0].SetActive(true);
        // Level 2 is already applied, so these frames give the helper no reason to hide Look 1
        // again.
        rig.Shoot.Host.RunFrames(30);
        Assert.Equal("Look 1,Look 2", rig.Shown);
    }

    [Fact]
    public void Switched_off_detection_changes_nothing_until_it_is_switched_on_again()
    {
        using var rig = new HelperRig();
        rig.Helper.AutoDetection(false);
        rig.SetLevel(4);
        Assert.Equal("Look 1", rig.Shown);
        Assert.Equal(GateType.Upgrade, rig.Gate.Type);
        Assert.Same(rig.Spawn, rig.Gate.OnCollectSpawn);

        rig.Helper.AutoDetection(true);
        // The level is not set again: the crowd still stands at 4, and one frame with detection on
        // catches up.
        rig.Shoot.Host.RunFrame();
        Assert.Equal("Coin look", rig.Shown);
        Assert.Equal(GateType.Currency, rig.Gate.Type);
    }

    [Fact]
    public void A_missing_character_is_named_once_and_the_gate_keeps_its_look()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Gate");
        var look = new GameObject("Look 1");
        look.Transform.SetParent(go.Transform, false);
        var helper = go.AddComponent<UpgradeGateHelper>();
        helper.CharacterName = "Nobody";
        helper.Upgrades = [look];
        host.RunFrames(3);
        // Three frames have run, so a warning repeated each frame would fail here.
        Assert.Single(host.Log.Lines(LogLevel.Warning), l => l.Contains("'Nobody'"));
        Assert.True(look.ActiveSelf);
    }
}
