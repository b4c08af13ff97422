/*
 * Plays the win panel's ad button from content file to reward: the template is instantiated under
 * a canvas, a scripted click opens a rewarded card, and closing the card logs the reward. The ads
 * manager takes its configuration and network from static delegates, which the test sets before
 * the buttons exist and sets again in the finally block. The shared collection keeps the test from
 * running in parallel with others that belong to it.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Ads;

namespace Pavo.Game.Tests;

/// <summary>The win panel's ad button reaches the run-wide ads manager through its content connection.</summary>
[Collection(Levels.AdsSettingsCollection.Name)]
public class AdButtonsTests
{
    [Fact]
    public void The_watch_video_button_shows_a_rewarded_card_and_no_bare_ad_button_is_offered()
    {
        using var host = new HeadlessHost();
        TypeCatalog.Register(typeof(AdsManager).Assembly);
        var library = ContentLibrary.Use(host.World, new FolderContentSource(ContentFilesTests.ContentRoot));
        AdsManager.LoadConfig = () => new AdsConfig
        {
            AppId = "a0123456789abc",
            AppKey = "k0123456789abcdef0123456789abcdef",
            RewardVideoAd_Id = "b0123456789abc",
            InterstitialAd_Id = "c0123456789abc",
        };
        AdsManager.CreateSdk = () => new SimulatedAdNetwork { LoadDelaySeconds = 0.5f };
        try
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Win Panel").AddComponent<Canvas>();
            var template = library.LoadTemplate("templates/ui/ad_buttons.json");
            Assert.True(template is not null, string.Join("\n", host.Log.Entries.Select(e => e.Text)));
            var buttons = EngineObject.Instantiate(template, canvas.Transform);
            Assert.Single(buttons.GetComponentsInChildren<Button>());
            // The simulated network takes 0.5 seconds to load, so after one second both ad types
            // must be ready. Clicking sooner could find no ad.
            host.RunSeconds(1f);
            var manager = AdsManager.Instance;
            Assert.True(manager.IsRewardedReady && manager.IsInterstitialReady);

            // The button sits at the bottom centre of the 960x540 screen.
            Click(host, new Vector2(480f, 540f - 72f));
            var card = GameObject.FindFirstObjectOfType<AdCard>();
            Assert.True(card);
            Assert.Equal("rewarded", card!.Kind);
            card.Close();
            host.RunFrames(2);
            Assert.Contains(host.Log.Lines(LogLevel.Debug), l => l.StartsWith("Developer onReward------->"));
        }
        finally
        {
            // These delegates outlive the host, so they are set again even when an assertion
            // throws.
            AdsManager.LoadConfig = AdsConfig.FromProcess;
            AdsManager.CreateSdk = () => new SimulatedAdNetwork();
        }
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.MousePosition = at;
        host.Input.MouseDown();
        host.RunFrame();
        host.Input.MouseUp();
        // The press needs a frame of its own before the release; the extra frames let the card
        // appear.
        host.RunFrames(3);
    }
}
