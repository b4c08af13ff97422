namespace Pavo.Toolkit.Ads;

/// <summary>Extra data an ad network attaches to some events.</summary>
public sealed class AdCallbackInfo
{
    private readonly Dictionary<string, object?> _values;

    public AdCallbackInfo(Dictionary<string, object?> values) => _values = values;

    public Dictionary<string, object?> ToDictionary() => new(_values);

    public override string ToString() => string.Join(",", _values.Select(kv => $"{kv.Key}={kv.Value}"));
}

/// <summary>
/// The advertising SDK as the game uses it: start it, hand it placements to keep loaded,
/// ask whether one is ready, show it, and hear about loads, shows, clicks, rewards and closes.
/// Events are raised on the main thread, from <see cref="Update"/>.
/// </summary>
public interface IAdsSdk
{
    void SetDebugLog(bool on);

    void Init(string appId, string appKey);

    void AddAutoLoadInterstitialPlacements(IReadOnlyList<string> placements);

    void AddAutoLoadRewardedPlacements(IReadOnlyList<string> placements);

    bool IsInterstitialReady(string placement);

    bool IsRewardedReady(string placement);

    void ShowInterstitial(string placement);

    void ShowRewarded(string placement);

    /// <summary>Delivers what is due; called once per frame on the main thread.</summary>
    void Update(double unscaledNow);

    // Interstitial events.
    event Action<string>? InterstitialLoaded;
    event Action<string, string, string>? InterstitialLoadFailed;
    event Action<string, AdCallbackInfo?>? InterstitialShown;
    event Action<string, AdCallbackInfo?>? InterstitialShowFailed;
    event Action<string, AdCallbackInfo?>? InterstitialClicked;
    event Action<string, AdCallbackInfo?>? InterstitialClosed;
    event Action<string, AdCallbackInfo?>? InterstitialVideoStarted;
    event Action<string, AdCallbackInfo?>? InterstitialVideoEnded;
    event Action<string, AdCallbackInfo?>? InterstitialVideoFailed;

    // Rewarded-video events.
    event Action<string>? RewardedLoaded;
    event Action<string, string, string>? RewardedLoadFailed;
    event Action<string, AdCallbackInfo?>? RewardedVideoStarted;
    event Action<string, AdCallbackInfo?>? RewardedVideoEnded;
    event Action<string, string, string>? RewardedVideoFailed;
    event Action<string, AdCallbackInfo?>? RewardedClicked;
    event Action<string, AdCallbackInfo?>? RewardedReward;
    event Action<string, AdCallbackInfo?>? RewardedClosed;
}
