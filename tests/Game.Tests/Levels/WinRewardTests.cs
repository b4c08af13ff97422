/*
 * Plays a GameRun to a win, then drives the WinReward found in the scene and compares the Coins
 * entry and the coinsText label before and after. One test collects directly, one presses the
 * watchAd button and closes the ad card, and one asks for a video without setting up ads. The
 * video test replaces the static AdsManager hooks and puts them back in its finally block, which
 * is why the class sits in a collection whose tests run one after another.
 */
using Pavo.Engine;
using Pavo.Game.Hud;
using Pavo.Toolkit.Ads;

namespace Pavo.Game.Tests.Levels;

/// <summary>A won level pays its score in coins: once on continue, or three times over after a rewarded video.</summary>
[Collection(AdsSettingsCollection.Name)]
public class WinRewardTests
{
    [Fact]
    public void Continue_pays_the_score_the_tower_climbed_in_coins_once()
    {
        using var run = new GameRun(1);
        int score = run.Entry("Score").value;
        Assert.Equal("win", run.PlayToEnd());
        var reward = GameObject.FindFirstObjectOfType<WinReward>()!;
        // The score was read before play, so only this level's climb counts: 160 before and 200
        // after must give a reward of 40 and the label "+40".
        int gained = run.Entry("Score").value - score;
        Assert.True(gained > 0);
        Assert.Equal(gained, reward.Reward);
        Assert.Equal("+" + gained, Label(run, "coinsText"));
        int coins = run.Entry("Coins").value;

        var button = SceneManager.For(run.Host.World).FindById("continueButton")!;
        run.Host.RunUntil(() => button.ActiveInHierarchy, 900, "the continue button");
        reward.Collect();
        // The repeated call must add nothing: with 40 gained, Coins rises by 40, not by 80.
        reward.Collect();
        Assert.Equal(coins + gained, run.Entry("Coins").value);
    }

    [Fact]
    public void A_watched_video_pays_three_times_the_reward_instead_and_says_so()
    {
        AdsManager.LoadConfig = () => new AdsConfig
        {
            AppId = "a0123456789abc",
            AppKey = "k0123456789abcdef0123456789abcdef",
            RewardVideoAd_Id = "b0123456789abc",
            InterstitialAd_Id = "c0123456789abc",
        };
        // Both hooks are set before the GameRun is created, so start-up can't pick up the earlier
        // ones.
        AdsManager.CreateSdk = () => new SimulatedAdNetwork { LoadDelaySeconds = 0.5f };
        try
        {
            using var run = new GameRun(1);
            Assert.Equal("win", run.PlayToEnd());
            var reward = GameObject.FindFirstObjectOfType<WinReward>()!;
            int coins = run.Entry("Coins").value;

            SceneManager.For(run.Host.World).FindById("adButtons/watchAd")!.GetComponent<Button>()!.Press();
            run.Host.RunFrames(2);
            var card = GameObject.FindFirstObjectOfType<AdCard>();
            Assert.True(card, "no video was shown");
            card!.Close();
            run.Host.RunFrames(3);

            // The triple amount replaces the plain reward: 40 pays 120 in all, not 40 and then 120
            // more.
            Assert.Equal(coins + 3 * reward.Reward, run.Entry("Coins").value);
            Assert.Equal($"+{3 * reward.Reward}  (video bonus x3)", Label(run, "coinsText"));
            Assert.False(SceneManager.For(run.Host.World).FindById("adButtons/watchAd")!.ActiveInHierarchy);
            // Collecting after the video must leave Coins where the video put it.
            reward.Collect();
            Assert.Equal(coins + 3 * reward.Reward, run.Entry("Coins").value);
        }
        finally
        {
            // The hooks are static and outlive the test, so they are reset even when an assertion
            // throws.
            AdsManager.LoadConfig = AdsConfig.FromProcess;
            AdsManager.CreateSdk = () => new SimulatedAdNetwork();
        }
    }

    [Fact]
    public void Without_ads_the_video_button_says_there_is_none_and_pays_nothing()
    {
        using var run = new GameRun(1);
        Assert.Equal("win", run.PlayToEnd());
        var reward = GameObject.FindFirstObjectOfType<WinReward>()!;
        int coins = run.Entry("Coins").value;
        reward.WatchVideo();
        Assert.Equal(reward.NoVideoText, Label(run, "coinsText"));
        Assert.Equal(coins, run.Entry("Coins").value);
        Assert.False(reward.Paid);
    }

    private static string Label(GameRun run, string id) => SceneManager.For(run.Host.World).FindById(id)!.GetComponent<Text>()!.Value;
}

/// <summary>Tests that change the process-wide ads settings run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class AdsSettingsCollection
{
    /// <summary>
    /// A test class that sets the AdsManager hooks must join the collection by this name, or it
    /// could run in parallel with these tests.
    /// </summary>
    public const string Name = "Ads settings";
}
