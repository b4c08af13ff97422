/*
 * Tests the ads manager's life and its reports, using a simulated network that loads in half a
 * second and closes ads after one. The constructor resets the single manager and replaces the
 * static functions that supply its settings and its network; Dispose puts the defaults back. A
 * manager starts the network on its first frame, so tests run frames between asking for it,
 * showing ads and reading the log. The last tests check that the key stays out of the log and
 * where settings are read from.
 */
using Pavo.Engine;
using Pavo.Toolkit.Ads;

namespace Pavo.Toolkit.Tests.Ads;

/// <summary>The ads manager is one per run, so these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsCollection
{
    /// <summary>
    /// Test classes that touch the static ads manager must carry this name in their Collection
    /// attribute, or they could run at the same time and reset each other's manager.
    /// </summary>
    public const string Name = "ads";
}

[Collection(AdsCollection.Name)]
public sealed class AdsManagerTests : IDisposable
{
    private const string Key = "k0123456789abcdef0123456789abcdef";
    /// <summary>
    /// The placement identifiers return in the log lines the tests look for, so a change here must
    /// be made there too.
    /// </summary>
    private static readonly AdsConfig Good = new()
    {
        AppId = "a0123456789abc",
        AppKey = Key,
        RewardVideoAd_Id = "b0123456789abc",
        InterstitialAd_Id = "c0123456789abc",
    };

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Gains an entry each time the manager asks for a network, so its count shows whether the SDK
    /// was started never, once or twice.
    /// </summary>
    private readonly List<SimulatedAdNetwork> _networks = new();

    public AdsManagerTests()
    {
        AdsManager.ResetInstance();
        AdsManager.LoadConfig = () => Good;
        AdsManager.CreateSdk = () =>
        {
            var n = new SimulatedAdNetwork { LoadDelaySeconds = 0.5f, AutoCloseSeconds = 1f };
            _networks.Add(n);
            return n;
        };
    }

    /// <summary>
    /// Disposes of the world before the reset, then restores the default factories, because static
    /// state would outlive this test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        AdsManager.ResetInstance();
        AdsManager.LoadConfig = AdsConfig.FromProcess;
        AdsManager.CreateSdk = () => new SimulatedAdNetwork();
    }

    [Fact]
    public void A_second_manager_destroys_its_object_and_does_not_start_the_sdk_again()
    {
        var first = new GameObject("ads").AddComponent<AdsManager>();
        _host.RunFrame();
        var second = new GameObject("ads again").AddComponent<AdsManager>();
        _host.RunFrame();
        // An engine object converts to false once it is destroyed, so these two lines check which
        // manager survived.
        Assert.True(first);
        Assert.False(second);
        Assert.Single(_networks);
        Assert.Same(first, AdsManager.Instance);
        // The surviving manager is moved to the persistent scene, not left in the one it was
        // created in.
        Assert.Equal(first.GameObject.Scene, _host.World.PersistentScene);
    }

    [Fact]
    public void Asking_for_the_instance_creates_one_that_starts_the_sdk_on_its_first_frame()
    {
        var manager = AdsManager.Instance;
        Assert.Equal("AdsManager (Singleton)", manager.GameObject.Name);
        // Creating the manager doesn't yet start the network; that waits for the frame run next.
        Assert.Empty(_networks);
        _host.RunFrame();
        var network = Assert.Single(_networks);
        Assert.True(network.Initialized);
        Assert.True(network.DebugLog);
        _host.RunSeconds(1f);
        Assert.True(manager.IsInterstitialReady);
        Assert.True(manager.IsRewardedReady);
        Assert.Contains("Developer callback onInterstitialAdLoad :c0123456789abc", _host.Log.Lines(LogLevel.Debug));
        Assert.Contains("Developer callback onAdLoad :b0123456789abc", _host.Log.Lines(LogLevel.Debug));
    }

    [Fact]
    public void A_completed_rewarded_video_logs_the_reward_and_the_close_and_changes_nothing_else()
    {
        var manager = AdsManager.Instance;
        _host.RunSeconds(1f);
        // Puts a key in the preferences, so the comparison of keys before and after the ad doesn't
        // work on an empty list.
        Preferences.SetInt("probe", 1);
        var keysBefore = Preferences.Current.Keys.ToArray();
        manager.ShowAutoRewardAd();
        _host.RunSeconds(1.5f);
        var lines = _host.Log.Lines(LogLevel.Debug);
        int start = lines.ToList().FindIndex(l => l.StartsWith("Developer onAdVideoStartEvent------->"));
        int reward = lines.ToList().FindIndex(l => l.StartsWith("Developer onReward------->"));
        int closed = lines.ToList().FindIndex(l => l.StartsWith("Developer onAdVideoClosedEvent------->"));
        // FindIndex gives -1 for a missing line. Requiring start to be at least 0 and each index
        // to exceed the one before therefore proves that all three lines exist and come in order.
        // The whole log is the failure message.
        Assert.True(start >= 0 && start < reward && reward < closed, string.Join("\n", lines));
        Assert.Contains("\"placement_id\":\"b0123456789abc\"", lines[reward]);
        Assert.Equal(keysBefore, Preferences.Current.Keys.ToArray());
        // The placement loads again by itself.
        _host.RunSeconds(1f);
        Assert.True(manager.IsRewardedReady);
    }

    [Fact]
    public void Showing_what_is_not_ready_is_only_logged()
    {
        var manager = AdsManager.Instance;
        // One frame starts the network but ends before the half-second load, so neither ad is
        // ready when it is shown.
        _host.RunFrame();
        manager.ShowInterstitialAd();
        manager.ShowAutoRewardAd();
        _host.RunFrame();
        var lines = _host.Log.Lines(LogLevel.Debug);
        Assert.Contains("广告展示失败 :c0123456789abc", lines);
        Assert.Contains("\"no ad is ready for this placement\"", lines);
    }

    /// <summary>
    /// The second row differs from the good settings only in the capital letter that opens the
    /// identifier, and the third only in its key, so each warning can be traced to one setting.
    /// </summary>
    [Theory]
    [InlineData("", Key, "no application identifier or key")]
    [InlineData("A0123456789abc", Key, "application identifier")]
    [InlineData("a0123456789abc", "short", "application key")]
    public void Bad_settings_turn_ads_off_with_a_warning_that_never_quotes_the_key(string appId, string appKey, string expected)
    {
        AdsManager.LoadConfig = () => new AdsConfig { AppId = appId, AppKey = appKey, RewardVideoAd_Id = "b0123456789abc", InterstitialAd_Id = "c0123456789abc" };
        var manager = AdsManager.Instance;
        _host.RunFrame();
        // Showing an ad with ads turned off must neither throw nor create a network, which the
        // empty list then confirms.
        manager.ShowInterstitialAd();
        Assert.Empty(_networks);
        var warning = _host.Log.Lines(LogLevel.Warning)[0];
        Assert.Contains(expected, warning);
        // Every string contains the empty string, so an empty key would fail this check whatever
        // the warning said; a null character is searched for instead.
        Assert.DoesNotContain(appKey.Length > 0 ? appKey : "\0", warning);
    }

    [Fact]
    public void The_key_appears_in_no_log_line_of_a_whole_session()
    {
        var manager = AdsManager.Instance;
        _host.RunSeconds(1f);
        manager.ShowInterstitialAd();
        manager.ShowAutoRewardAd();
        // Gives the ads shown above time to run and close, so their later log lines are searched
        // as well.
        _host.RunSeconds(3f);
        Assert.All(_host.Log.Entries, e => Assert.DoesNotContain(Key, e.Text));
        // No settings file exists in this test, so the key comes from the variable lookup. Turning
        // the loaded settings into text must leave it out.
        Assert.DoesNotContain(Key, AdsConfig.Load(_host.DataFolderPath, v => v == AdsConfig.AppKeyVariable ? Key : null).ToString());
    }

    [Fact]
    public void Settings_come_from_the_environment_before_the_file()
    {
        File.WriteAllText(Path.Combine(_host.DataFolderPath, AdsConfig.FileName),
            "{\"AppId\":\"a0000000000000\",\"AppKey\":\"fromfile\",\"RewardVideoAd_Id\":\"b0000000000000\",\"InterstitialAd_Id\":\"c0000000000000\"}");
        // The lookup answers for the application identifier alone. That value wins over the
        // file's, while the key and the placements, for which it returns null, still come from the
        // file.
        var config = AdsConfig.Load(_host.DataFolderPath, v => v == AdsConfig.AppIdVariable ? "a1111111111111" : null);
        Assert.Equal("a1111111111111", config.AppId);
        Assert.Equal("fromfile", config.AppKey);
        Assert.Equal("c0000000000000", config.InterstitialAd_Id);

        // A file that can't be parsed doesn't make Load throw: the result reports a problem and
        // one warning is logged. As the log covers the whole test, this also shows that the first
        // load gave no warning.
        File.WriteAllText(Path.Combine(_host.DataFolderPath, AdsConfig.FileName), "{ not json");
        var broken = AdsConfig.Load(_host.DataFolderPath, _ => null);
        Assert.NotNull(broken.Problem());
        Assert.Single(_host.Log.Lines(LogLevel.Warning));
    }
}
