/*
 * Tests the simulated ad as a card on screen, driven by mouse and keyboard input through a
 * headless host. The constructor resets the one ads manager, writes a settings file, sets how the
 * manager gets its settings and its network, and adds an event system, all before a test first
 * asks for the manager. ReadyManager then waits for both ads to load, and the tests show an ad and
 * follow it through the objects on screen and the debug log. Without an event system no card
 * appears and the ad closes on its own timer.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Ads;

namespace Pavo.Toolkit.Tests.Ads;

/// <summary>The simulated ad shown as a card in the window, once the game has an event system.</summary>
[Collection(AdsCollection.Name)]
public sealed class AdCardTests : IDisposable
{
    /// <summary>
    /// Written to the settings file and later searched for in logs, texts and files, so it must be
    /// a string that could not turn up there by chance.
    /// </summary>
    private const string Key = "k0123456789abcdef0123456789abcdef";
    private const string AdsFile =
        "{\"AppId\":\"a0123456789abc\",\"AppKey\":\"" + Key + "\",\"RewardVideoAd_Id\":\"b0123456789abc\",\"InterstitialAd_Id\":\"c0123456789abc\"}";

    // Screen points (pixels, y down) of the card on the 960x540 test screen.
    private static readonly Vector2 CloseButton = new(480f, 390f);
    /// <summary>
    /// A point on the card but away from the close button, where a click counts as a click on the
    /// ad.
    /// </summary>
    private static readonly Vector2 CardBody = new(100f, 100f);

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Stays null until the manager calls CreateSdk, so a test must run frames before reading it.
    /// </summary>
    private SimulatedAdNetwork? _network;

    public AdCardTests()
    {
        // The manager and its two factories are static. Resetting first makes the next use of
        // Instance build a manager from the settings and network given here.
        AdsManager.ResetInstance();
        File.WriteAllText(Path.Combine(_host.DataFolderPath, AdsConfig.FileName), AdsFile);
        // The settings come from the data folder's file, as in the game.
        AdsManager.LoadConfig = () => AdsConfig.Load(_host.DataFolderPath, _ => null);
        AdsManager.CreateSdk = () => _network = new SimulatedAdNetwork { LoadDelaySeconds = 0.5f, AutoCloseSeconds = 1f };
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// The world goes first, then the static manager and factories return to their defaults, so
    /// nothing from this test reaches the next one.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        AdsManager.ResetInstance();
        AdsManager.LoadConfig = AdsConfig.FromProcess;
        AdsManager.CreateSdk = () => new SimulatedAdNetwork();
    }

    /// <summary>
    /// Reads the log afresh at each use, so a check sees the lines written up to that moment.
    /// </summary>
    private IReadOnlyList<string> Info => _host.Log.Lines(LogLevel.Debug);

    private static AdCard? Card => GameObject.FindFirstObjectOfType<AdCard>();

    private static string[] Texts() => GameObject.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Value).ToArray();

    /// <summary>
    /// Press and release each get their own frame, so the event system sees the button go down and
    /// then up at the same point.
    /// </summary>
    private void Click(Vector2 at)
    {
        _host.Input.MousePosition = at;
        _host.Input.MouseDown();
        _host.RunFrame();
        _host.Input.MouseUp();
        _host.RunFrame();
    }

    private AdsManager ReadyManager()
    {
        var manager = AdsManager.Instance;
        // One second covers the manager's first frame, which starts the network, and the
        // half-second load after it.
        _host.RunSeconds(1f);
        Assert.True(manager.IsRewardedReady && manager.IsInterstitialReady);
        return manager;
    }

    /// <summary>
    /// The rewarded ad is closed with the button and the interstitial with Escape, so the two rows
    /// cover both ways out.
    /// </summary>
    [Theory]
    [InlineData("rewarded", "Rewarded video", false, "Developer onAdVideoClosedEvent------->")]
    [InlineData("interstitial", "Interstitial", true, "Developer callback onInterstitialAdClose :c0123456789abc")]
    public void The_card_stays_until_the_player_closes_it(string kind, string label, bool byEscape, string closeLine)
    {
        var manager = ReadyManager();
        if (kind == "rewarded")
            manager.ShowAutoRewardAd();
        else
            manager.ShowInterstitialAd();
        _host.RunFrames(2);

        var card = Assert.IsType<AdCard>(Card);
        Assert.Equal(kind, card.Kind);
        Assert.Contains(AdCardPresenter.Title, Texts());
        Assert.Contains(label, Texts());
        // Well past the network's own closing time, the card is still up: the player decides.
        _host.RunSeconds(3f);
        Assert.True(Card);
        Assert.DoesNotContain(Info, l => l.StartsWith(closeLine));

        // A click on the card is reported as an ad click and must not close it.
        Click(CardBody);
        Assert.True(Card);
        Assert.Contains(Info, l => l.Contains(kind == "rewarded" ? "onAdClick :b0123456789abc" : "onInterstitialAdClick :c0123456789abc"));

        if (byEscape)
        {
            _host.Input.Hold(KeyCode.Escape);
            _host.RunFrame();
            _host.Input.Release(KeyCode.Escape);
        }
        else
            Click(CloseButton);
        _host.RunFrames(2);
        Assert.False(Card);
        Assert.Contains(Info, l => l.StartsWith(closeLine));
        if (kind == "rewarded")
            Assert.Contains(Info, l => l.StartsWith("Developer onReward------->"));
        // The placement loads again once the ad is closed.
        _host.RunSeconds(1f);
        Assert.True(kind == "rewarded" ? manager.IsRewardedReady : manager.IsInterstitialReady);
    }

    [Fact]
    public void Without_an_event_system_ads_close_by_themselves()
    {
        // Removed at once and before the manager exists, so the network is started with no event
        // system and gets no presenter.
        GameObject.DestroyImmediate(GameObject.FindFirstObjectOfType<EventSystem>()!.GameObject);
        var manager = ReadyManager();
        manager.ShowAutoRewardAd();
        // Longer than the one-second closing time, so the ad has ended without any input.
        _host.RunSeconds(1.5f);
        Assert.False(Card);
        Assert.Null(_network!.Presenter);
        Assert.Contains(Info, l => l.StartsWith("Developer onAdVideoClosedEvent------->"));
    }

    [Fact]
    public void The_key_appears_in_no_log_line_state_file_saved_file_or_text_on_screen()
    {
        var statePath = Path.Combine(_host.DataFolderPath, "state", "state.jsonl");
        using var stateFile = new StateFileWriter(statePath);
        _host.World.AddSystem(FramePhase.EndOfFrame, stateFile);
        // Gives the state file and the saved preferences some content, so that the search for the
        // key has something to look through.
        GameState.Publish("probe", "published");
        Preferences.SetInt("probe", 1);
        Preferences.Save();

        var manager = ReadyManager();
        // Shows that the manager really holds the key; without this, its absence everywhere else
        // would prove nothing.
        Assert.Equal(Key, manager.AppKey);
        manager.ShowAutoRewardAd();
        _host.RunFrames(2);
        Assert.True(Card);
        var onScreen = Texts();
        _host.RunSeconds(2f);
        Click(CloseButton);
        manager.ShowInterstitialAd();
        _host.RunFrames(2);
        Assert.True(Card);
        // Texts are collected while each card is up, since they go away with it; the list ends up
        // covering both kinds of ad.
        onScreen = [.. onScreen, .. Texts()];
        _host.RunSeconds(1f);
        stateFile.Write(_host.World);

        Assert.Contains(AdCardPresenter.Title, onScreen);
        Assert.All(onScreen, t => Assert.DoesNotContain(Key, t));
        Assert.NotEmpty(_host.Log.Entries);
        Assert.All(_host.Log.Entries, e => Assert.DoesNotContain(Key, e.Text));
        Assert.Contains("published", File.ReadAllText(statePath));
        // Every file in the data folder but the settings file the player wrote.
        var written = Directory.GetFiles(_host.DataFolderPath, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != AdsConfig.FileName)
            .ToArray();
        // Guards the next check, which would also pass on an empty list of files.
        Assert.Contains(statePath, written);
        Assert.All(written, f => Assert.DoesNotContain(Key, File.ReadAllText(f)));
    }
}
