/*
 * Plays levels headless through GameRun and checks what appeared on the way, not just the end
 * state. Both tests hand their run to Watch, which samples the world until an end panel is up and
 * folds the samples into one Sightings. The tests then assert on those extremes and flags, and on
 * the world as Watch left it. Watch leaves the run stepped 40 frames past the end panel, so later
 * assertions see the settled scene.
 */
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Actions;

namespace Pavo.Game.Tests.Levels;

/// <summary>What the game's action lists show a player while a level is played.</summary>
public class FeedbackContentTests
{
    /// <summary>What was seen at some frame of a run.</summary>
    private sealed class Sightings
    {
        /// <summary>
        /// Each field starts where a run without sightings leaves it and can move only one way:
        /// counts rise, sighting flags turn true, CoinLabelFollowed can only turn false, and
        /// SmallestCard falls. A card that is never active keeps float.MaxValue and so fails the
        /// check for a scale below 0.5.
        /// </summary>
        public int PulsingGates;
        public bool GlowingGate;
        public int MostChips;
        public bool GrayFallenEnemy;
        public bool CoinLabelFollowed = true;
        public float SmallestCard = float.MaxValue;
    }

    private static Sightings Watch(GameRun run)
    {
        var seen = new Sightings();
        var coins = SceneManager.For(run.Host.World).FindById("coinPillText")!.GetComponent<Text>()!;
        var card = SceneManager.For(run.Host.World).FindById("winPanelCard")!;
        // Folds the present state into seen without stepping the game, so it can be called from
        // inside the wait condition.
        void Look()
        {
            var objects = GameObject.FindObjectsOfType<Transform>().Select(t => t.GameObject).ToList();
            seen.PulsingGates = Math.Max(seen.PulsingGates, objects.Count(o => o.Name == "Scale Animator for post"));
            seen.MostChips = Math.Max(seen.MostChips, objects.Count(o => o.Name == "chip"));
            foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
            {
                var name = r.DrawnMaterial?.Name ?? "";
                seen.GlowingGate |= name.StartsWith("gate_", StringComparison.Ordinal) && name.EndsWith("(Glow)", StringComparison.Ordinal);
                seen.GrayFallenEnemy |= r.GameObject.Name == "fallen" && name == "enemy (Gray)";
            }
            // The label is compared just while the HUD is up, and with the invariant culture so
            // that the machine's locale cannot change the expected digits.
            if (run.PanelShown("hud"))
                seen.CoinLabelFollowed &= coins.Value == run.Entry("Coins").value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (card.ActiveInHierarchy)
                seen.SmallestCard = Math.Min(seen.SmallestCard, card.Transform.LocalScale.X);
        }
        // The sampling rides on the wait condition. Look comes before the panel test, so the
        // moment the panel appears is sampled too, when the win card is still small.
        run.Host.RunUntil(() =>
        {
            Look();
            return run.PanelShown("winPanel") || run.PanelShown("losePanel");
        }, GameRun.LevelFrames, "the end of the level");
        // The 40 frames give the end animations time to finish; they are not sampled one by one,
        // just once after the last.
        run.Host.RunFrames(40);
        Look();
        return seen;
    }

    [Fact]
    public void A_won_level_shows_pulsing_gates_that_glow_when_taken_gray_fallen_enemies_the_coin_label_and_the_popping_win_card()
    {
        // Level 4: gate pairs, an enemy crowd and deadly blocks.
        using var run = new GameRun(4);
        var seen = Watch(run);
        Assert.True(run.PanelShown("winPanel"));
        Assert.True(seen.PulsingGates >= 2, $"{seen.PulsingGates} pulsing gate signs");
        Assert.True(seen.GlowingGate, "no taken gate glowed");
        Assert.True(seen.GrayFallenEnemy, "no fallen enemy went gray");
        Assert.True(seen.CoinLabelFollowed, "the coin label fell behind the stored coins");
        Assert.True(seen.SmallestCard < 0.5f, $"the win card started at scale {seen.SmallestCard}");
        var card = SceneManager.For(run.Host.World).FindById("winPanelCard")!;
        // Together with the check above this proves the pop: below half size at some sample, full
        // size to three decimals once Watch has returned.
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_block_hit_by_careless_steering_bursts_into_chips_that_are_gone_soon_after()
    {
        // Level 5's first block closes the right half of the road.
        using var run = new GameRun(5, AutoplayMode.HoldRight);
        var seen = Watch(run);
        // MostChips is the largest number present in one sample, not the sum over the run, so
        // seven chips must have existed at once.
        Assert.True(seen.MostChips >= 7, $"at most {seen.MostChips} chips flew");
        // Adds to the 40 frames Watch ran after the panel, so chips from even a late burst get
        // about two seconds to vanish.
        run.Host.RunSeconds(1.5f);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Transform>(), t => t.GameObject.Name == "chip");
        Assert.DoesNotContain(GameObject.FindObjectsOfType<PAVO_Action>(), h => h.GameObject.Name == "fallen");
    }
}
