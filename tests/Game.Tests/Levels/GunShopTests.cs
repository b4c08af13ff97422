/*
 * Drives the shop through GunRun with the autoplayer off, so the start panel stays up and the
 * simulated clicks are the only input. Coins and preferences are set before the scene loads, a
 * frame is run so the labels are filled, and then texts, stats and stored coins are compared.
 * Widgets are found by a card's prefix plus a suffix, such as "rate" with "Buy", "Price" or
 * "Level". Tests that share a folder between runs or prepare a file in it create and delete that
 * folder themselves.
 */
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Data;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The gun mode's shop on its start panel, clicked as a player clicks: purchases spend the
/// coins every mode shares, raise the bought stat and its level, are heard and seen, and
/// outlive a restart; buttons the balance cannot pay for are grey and do nothing.
/// </summary>
public class GunShopTests
{
    /// <summary>
    /// Each row holds the card's id prefix, the value after one purchase and the level text. From
    /// the first launch stats the steps are 1000 + 100, 3 + 0.3 and 1 + 0.1.
    /// </summary>
    public static TheoryData<string, string, string> Cards() => new()
    {
        { "health", "1100.00", "Lv 2/10" },
        { "rate", "3.30", "Lv 2/10" },
        { "range", "1.10", "Lv 2/10" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_purchase_spends_the_shared_coins_and_shows_the_new_value_and_level(string card, string value, string level)
    {
        using var run = new GunRun(coins: 120, autoplay: false);
        run.Host.RunFrame();
        Assert.Equal("Lv 1/10", run.TextOf(card + "Level"));
        Assert.Equal("50", run.TextOf(card + "Price"));

        run.Click(card + "Buy");

        // 120 coins less the price of 50. Clicking once must charge once, although the press and
        // the release fall in different frames.
        Assert.Equal(70, run.Entry("Coins").value);
        Assert.Equal(value, run.TextOf(card + "Value"));
        // Gives the level label one more frame to follow the purchase before it is read.
        run.Host.RunFrame();
        Assert.Equal(level, run.TextOf(card + "Level"));
        // Felt: the card pops, with its chirp and buzz.
        var feedback = run.Find(card + "Card")!.GetComponent<Pavo.Toolkit.Actions.PAVO_Action>()!;
        Assert.True(feedback.GetAction("Bought")!.IsPlaying);
        var chirp = (Pavo.Toolkit.Actions.PAVOAction_AudioSource)feedback.GetAction("Bought Sound")!;
        Assert.Contains(chirp.Players, p => p.IsPlaying);
        // A click on the shop never starts the run.
        Assert.True(run.PanelShown("startPanel"));
        Assert.False(run.Gun.IsActive);
    }

    [Fact]
    public void A_short_balance_greys_the_buttons_and_their_clicks_neither_buy_nor_start_the_run()
    {
        using var run = new GunRun(coins: 30, autoplay: false);
        run.Host.RunFrame();
        var buy = run.Find("rateBuy")!;
        Assert.True(buy.GetComponent<UpgradeButton>()!.ShowsShort);
        // The expected grey is written as channel bytes over 255, since Color takes fractions from
        // 0 to 1.
        Assert.Equal(new Color(0x5c / 255f, 0x63 / 255f, 0x70 / 255f), buy.GetComponent<Image>()!.Color);

        run.Click("rateBuy");

        // Coins, label and the runner's real fire rate are all checked, so neither a free upgrade
        // nor a charge without one would pass.
        Assert.Equal(30, run.Entry("Coins").value);
        Assert.Equal("3.00", run.TextOf("rateValue"));
        Assert.Equal(3f, run.Gun.FireRate);
        Assert.True(run.PanelShown("startPanel"));
        Assert.False(run.Gun.IsActive);

        // Coins earned elsewhere bring the button back.
        run.Entry("Coins").Add(20);
        // 30 + 20 is exactly the price of 50, so a balance equal to the price must be enough.
        run.Host.RunFrame();
        Assert.False(buy.GetComponent<UpgradeButton>()!.ShowsShort);
    }

    [Fact]
    public void The_last_level_replaces_the_button_with_max()
    {
        // The rate is stored before the scene loads, because the gun and its card have to start
        // from it. 5.4 is 3 + 8 × 0.3, eight purchases above the start, hence level 9 of 10.
        using var run = new GunRun(coins: 500, autoplay: false, beforeLoad: () => Preferences.SetFloat(CharacterControl_Gun.FireRateKey, 5.4f));
        run.Host.RunFrame();
        Assert.Equal("5.40", run.TextOf("rateValue"));
        Assert.Equal("Lv 9/10", run.TextOf("rateLevel"));

        run.Click("rateBuy");
        run.Host.RunFrame();

        // The ninth purchase still costs 50 and adds 0.3, which brings the rate to 5.7 and the
        // level to 10.
        Assert.Equal(450, run.Entry("Coins").value);
        Assert.Equal("5.70", run.TextOf("rateValue"));
        Assert.Equal("Lv 10/10", run.TextOf("rateLevel"));
        // PanelShown works for any id, not just panels: it reports whether the object exists and
        // is active in the hierarchy.
        Assert.False(run.PanelShown("rateBuy"));
        Assert.True(run.PanelShown("rateMax"));
        Assert.Equal("MAX", run.TextOf("rateMax"));
    }

    [Fact]
    public void Bought_stats_coins_and_levels_survive_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-gun-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // This run has to be disposed before the files are read and the second run starts,
            // which is why it has a block of its own.
            using (var run = new GunRun(storedLevel: 3, coins: 200, dataFolder: folder, autoplay: false))
            {
                run.Host.RunFrame();
                run.Click("healthBuy");
                run.Click("rangeBuy");
                run.Click("rangeBuy");
                // Three purchases at 50 each: 200 - 150.
                Assert.Equal(50, run.Entry("Coins").value);
            }
            var preferences = File.ReadAllText(Path.Combine(folder, PreferencesStore.FileName));
            // This shows just that the keys reached the file; the values are proved by the
            // restarted run below.
            Assert.Contains(CharacterControl_Gun.MaxHealthKey, preferences);
            Assert.Contains(CharacterControl_Gun.FireRangeKey, preferences);
            Assert.True(File.Exists(Path.Combine(folder, "PAVO", "main.json")));

            // No level or coins are passed here, so what the run shows can come only from the
            // folder.
            using var restarted = new GunRun(dataFolder: folder, autoplay: false);
            restarted.Host.RunFrame();
            Assert.Equal(50, restarted.Entry("Coins").value);
            Assert.Equal(3, restarted.LevelEntry.value);
            Assert.Equal("Level 3", restarted.LevelName);
            Assert.Equal("1100.00", restarted.TextOf("healthValue"));
            // The rate was not bought, so it must still have its first launch value, while range
            // went up twice: 1 + 2 × 0.1, level 3.
            Assert.Equal("3.00", restarted.TextOf("rateValue"));
            Assert.Equal("1.20", restarted.TextOf("rangeValue"));
            Assert.Equal("Lv 3/10", restarted.TextOf("rangeLevel"));
            // The runner starts the level with the bought health.
            Assert.Equal(1100f, restarted.Gun.DamageSystem!.Health);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_corrupt_preferences_file_gives_the_first_launch_stats_and_one_warning()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-gun-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Written before the run is created, so the unreadable file is already there when the
            // game starts.
            File.WriteAllBytes(Path.Combine(folder, PreferencesStore.FileName), [0x7b, 0x22, 0xff, 0x00, 0x43, 0x68]);
            using var run = new GunRun(dataFolder: folder, autoplay: false);
            run.Host.RunFrame();
            Assert.Equal(("1000.00", "3.00", "1.00"), (run.TextOf("healthValue"), run.TextOf("rateValue"), run.TextOf("rangeValue")));
            // The labels and the stats behind them are compared separately, since a label could
            // show a default that the gun does not have.
            Assert.Equal((1000f, 3f, 1f), (run.Gun.DamageSystem!.MaxHealth, run.Gun.FireRate, run.Gun.FireRange));
            // Assert.Single fails on none as well as on a second warning, and the one warning must
            // name the file.
            Assert.Contains(PreferencesStore.FileName, Assert.Single(run.Host.Log.Lines(LogLevel.Warning)), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
