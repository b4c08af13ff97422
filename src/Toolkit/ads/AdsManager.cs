using System.Text.Json;

namespace Pavo.Toolkit.Ads;

/// <summary>
/// The one advertising manager of the run: starts the SDK, keeps one interstitial and one
/// rewarded-video placement loading through the SDK's automatic loading, shows them when
/// designers' connections ask, and logs every callback. A watched video grants nothing.
/// </summary>
public sealed class AdsManager : Behaviour
{
    // One per world: worlds run side by side on their own threads (tests), and a world that
    // has ended must not hand its manager to the next one on the same thread.
    [ThreadStatic] private static AdsManager? _instance;

    // Filled from the build's configuration when the SDK starts; never from content.
    [NotSetting] public string AppId = "";
    [NotSetting, NonSerialized] public string AppKey = "";
    [NotSetting] public string RewardVideoAd_Id = "";
    [NotSetting] public string InterstitialAd_Id = "";

    private IAdsSdk? _sdk;

    /// <summary>The SDK new managers use: the simulated network on the desktop, a recording one in tests.</summary>
    public static Func<IAdsSdk> CreateSdk { get; set; } = () => new SimulatedAdNetwork();

    /// <summary>Where the settings come from; tests give their own.</summary>
    public static Func<AdsConfig> LoadConfig { get; set; } = AdsConfig.FromProcess;

    /// <summary>How the simulated network shows an ad once the game has a user interface to click.</summary>
    public static Func<SimulatedAdNetwork, IAdPresenter> CreatePresenter { get; set; } = network => new AdCardPresenter(network);

    public static AdsManager Instance
    {
        get
        {
            if (InThisWorld(_instance))
                return _instance!;
            _instance = GameObject.FindFirstObjectOfType<AdsManager>();
            if (_instance)
                return _instance;
            var go = new GameObject(nameof(AdsManager) + " (Singleton)");
            _instance = go.AddComponent<AdsManager>();
            GameObject.DontDestroyOnLoad(go);
            return _instance;
        }
    }

    public IAdsSdk? Sdk => _sdk;

    protected override void Awake()
    {
        if (!InThisWorld(_instance))
        {
            _instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else if (_instance != this)
            Destroy(GameObject);
    }

    protected override void Start()
    {
        if (_instance != this)
            return;
        InitAdsSDK();
        if (_sdk is null)
            return;
        AutoInterstitialAdListener();
        LoadInterstitialAd();
        AutoRewardAdListener();
        LoadAutoRewardAd();
        AttachPresenter();
    }

    protected override void Update()
    {
        if (_sdk is null)
            return;
        AttachPresenter();
        _sdk.Update(Time.UnscaledTime);
    }

    // The card needs a pointer to be closed; with no event system yet (a boot scene, a test
    // without UI) the simulated ads close by themselves.
    private void AttachPresenter()
    {
        if (_sdk is SimulatedAdNetwork { Presenter: null } network && EventSystem.Current is not null)
            network.Presenter = CreatePresenter(network);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    public void ShowInterstitialAd()
    {
        if (_sdk is null)
        {
            Log.Warning("Ads are off: the interstitial cannot be shown.");
            return;
        }
        _sdk.ShowInterstitial(InterstitialAd_Id);
    }

    public void ShowAutoRewardAd()
    {
        if (_sdk is null)
        {
            Log.Warning("Ads are off: the rewarded video cannot be shown.");
            return;
        }
        _sdk.ShowRewarded(RewardVideoAd_Id);
    }

    private bool DetermineInterstitialAdCache() => _sdk?.IsInterstitialReady(InterstitialAd_Id) ?? false;

    private bool DetermineRewardCache() => _sdk?.IsRewardedReady(RewardVideoAd_Id) ?? false;

    public bool IsInterstitialReady => DetermineInterstitialAdCache();

    public bool IsRewardedReady => DetermineRewardCache();

    private void InitAdsSDK()
    {
        var config = LoadConfig();
        if (config.Problem() is { } problem)
        {
            Log.Warning("Ads are off: " + problem + ".");
            return;
        }
        AppId = config.AppId;
        AppKey = config.AppKey;
        RewardVideoAd_Id = config.RewardVideoAd_Id;
        InterstitialAd_Id = config.InterstitialAd_Id;
        _sdk = CreateSdk();
        _sdk.SetDebugLog(true);
        _sdk.Init(AppId, AppKey);
    }

    private void AutoInterstitialAdListener()
    {
        var sdk = _sdk!;
        sdk.InterstitialLoaded += onAdLoadInterstitialAd;
        sdk.InterstitialLoadFailed += onAdLoadFailInterstitialAd;
        sdk.InterstitialShown += onShowInterstitialAd;
        sdk.InterstitialShowFailed += onShowFailInterstitialAd;
        sdk.InterstitialClicked += onAdClickInterstitialAd;
        sdk.InterstitialClosed += onAdCloseInterstitialAd;
        sdk.InterstitialVideoStarted += startVideoPlaybackInterstitialAd;
        sdk.InterstitialVideoEnded += endVideoPlaybackInterstitialAd;
        sdk.InterstitialVideoFailed += failVideoPlaybackInterstitialAd;
    }

    private void LoadInterstitialAd() => _sdk!.AddAutoLoadInterstitialPlacements([InterstitialAd_Id]);

    private void AutoRewardAdListener()
    {
        var sdk = _sdk!;
        sdk.RewardedLoaded += onAdLoad;
        sdk.RewardedLoadFailed += onAdLoadFail;
        sdk.RewardedVideoStarted += onAdVideoStartEvent;
        sdk.RewardedVideoEnded += onAdVideoEndEvent;
        sdk.RewardedVideoFailed += onAdVideoPlayFail;
        sdk.RewardedClicked += onAdClick;
        sdk.RewardedReward += onReward;
        sdk.RewardedClosed += onAdVideoClosedEvent;
    }

    private void LoadAutoRewardAd() => _sdk!.AddAutoLoadRewardedPlacements([RewardVideoAd_Id]);

    // Interstitial handlers: each writes one line and changes nothing else.
    private void onAdLoadInterstitialAd(string placement) => Log.Debug("Developer callback onInterstitialAdLoad :" + placement);
    private void onAdLoadFailInterstitialAd(string placement, string code, string message) =>
        Log.Debug("Developer callback onInterstitialAdLoadFail :" + placement + "--erg.code:" + code + "--msg:" + message);
    private void onShowInterstitialAd(string placement, AdCallbackInfo? info) => Log.Debug("Developer callback onInterstitialAdShow :" + placement);
    private void onShowFailInterstitialAd(string placement, AdCallbackInfo? info) => Log.Debug("广告展示失败 :" + placement);
    private void onAdClickInterstitialAd(string placement, AdCallbackInfo? info) => Log.Debug("Developer callback onInterstitialAdClick :" + placement);
    private void onAdCloseInterstitialAd(string placement, AdCallbackInfo? info) => Log.Debug("Developer callback onInterstitialAdClose :" + placement);
    private void startVideoPlaybackInterstitialAd(string placement, AdCallbackInfo? info) => Log.Debug("Developer callback onInterstitialAdStartPlayingVideo :" + placement);
    private void endVideoPlaybackInterstitialAd(string placement, AdCallbackInfo? info) => Log.Debug("Developer callback onInterstitialAdEndPlayingVideo :" + placement);
    private void failVideoPlaybackInterstitialAd(string placement, AdCallbackInfo? info) =>
        Log.Debug("Developer callback onInterstitialAdFailedToPlayVideo :" + placement + "--callbackInfo:" + (info?.ToString() ?? ""));

    // Rewarded-video handlers.
    private void onAdLoad(string placement) => Log.Debug("Developer callback onAdLoad :" + placement);
    private void onAdLoadFail(string placement, string code, string message) =>
        Log.Debug("Developer callback onAdLoadFail :" + placement + "--erg.code:" + code + "--msg:" + message);
    private void onAdVideoStartEvent(string placement, AdCallbackInfo? info) => Log.Debug("Developer onAdVideoStartEvent------->" + AsJson(info));
    private void onAdVideoEndEvent(string placement, AdCallbackInfo? info) => Log.Debug("Developer onAdVideoEndEvent------->" + AsJson(info));
    private void onAdVideoPlayFail(string placement, string code, string message) => Log.Debug(JsonSerializer.Serialize(message));
    private void onAdClick(string placement, AdCallbackInfo? info) => Log.Debug("Developer callback onAdClick :" + placement);
    private void onReward(string placement, AdCallbackInfo? info) => Log.Debug("Developer onReward------->" + AsJson(info));
    private void onAdVideoClosedEvent(string placement, AdCallbackInfo? info) => Log.Debug("Developer onAdVideoClosedEvent------->" + AsJson(info));

    private static string AsJson(AdCallbackInfo? info) => JsonSerializer.Serialize(info?.ToDictionary() ?? new Dictionary<string, object?>());

    /// <summary>Forgets the recorded manager (tests start each run afresh).</summary>
    internal static void ResetInstance() => _instance = null;

    private static bool InThisWorld(AdsManager? manager) => manager && manager!.GameObject.World == World.Current;
}
