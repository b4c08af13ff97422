/*
 * Simulates an ad SDK as a queue of timed actions drained by Update. Adding a placement queues a
 * load; when that falls due the placement becomes ready, and showing it uses up that readiness,
 * plays through its events and queues the next load. Apart from Click, which raises its event
 * inside the call, events come from queued actions, so nothing is heard until Update runs. Init
 * has to come before the first load falls due, because the load checks it at that moment.
 */
namespace Pavo.Toolkit.Ads;

/// <summary>
/// A stand-in ad network for the desktop and for tests. Placements "load" after a delay and
/// may fail (then load again); a ready ad is shown by the presenter (an in-window card with a
/// close button) and raises the events a real network would, in order, on the main thread.
/// Without a presenter an ad closes itself after <see cref="AutoCloseSeconds"/>.
/// </summary>
public sealed class SimulatedAdNetwork : IAdsSdk
{
    /// <summary>
    /// Pending actions with their due times, on the clock of the values passed to Update.
    /// </summary>
    private readonly List<(double Due, Action Raise)> _due = new();
    /// <summary>
    /// A placement enters on a successful load and leaves when shown, so each load pays for one
    /// show.
    /// </summary>
    private readonly HashSet<string> _readyInterstitials = new();
    private readonly HashSet<string> _readyRewarded = new();
    /// <summary>
    /// A fixed seed repeats the same run of load failures, given the same order of loads.
    /// </summary>
    private readonly Random _random;
    /// <summary>
    /// Time of the latest Update, 0 before the first. A 1.5 second load queued before a first
    /// Update(10) is due at 1.5 and so runs in that call.
    /// </summary>
    private double _now;
    private bool _initialized;

    public SimulatedAdNetwork(int seed = 1) => _random = new Random(seed);

    /// <summary>
    /// Read when a load is queued; a change leaves loads already waiting as they are.
    /// </summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Chance, 0..1, that a load fails; a failed placement is tried again after the delay.</summary>
    public float FailureChance { get; set; }

    public float AutoCloseSeconds { get; set; } = 2f;

    public IAdPresenter? Presenter { get; set; }

    /// <summary>Makes every video that starts fail to play (to try the failure paths).</summary>
    public bool FailVideos { get; set; }

    public bool DebugLog { get; private set; }

    public bool Initialized => _initialized;

    public string? InitializedAppId { get; private set; }

    public event Action<string>? InterstitialLoaded;
    public event Action<string, string, string>? InterstitialLoadFailed;
    public event Action<string, AdCallbackInfo?>? InterstitialShown;
    public event Action<string, AdCallbackInfo?>? InterstitialShowFailed;
    public event Action<string, AdCallbackInfo?>? InterstitialClicked;
    public event Action<string, AdCallbackInfo?>? InterstitialClosed;
    public event Action<string, AdCallbackInfo?>? InterstitialVideoStarted;
    public event Action<string, AdCallbackInfo?>? InterstitialVideoEnded;
    public event Action<string, AdCallbackInfo?>? InterstitialVideoFailed;
    public event Action<string>? RewardedLoaded;
    public event Action<string, string, string>? RewardedLoadFailed;
    public event Action<string, AdCallbackInfo?>? RewardedVideoStarted;
    public event Action<string, AdCallbackInfo?>? RewardedVideoEnded;
    public event Action<string, string, string>? RewardedVideoFailed;
    public event Action<string, AdCallbackInfo?>? RewardedClicked;
    public event Action<string, AdCallbackInfo?>? RewardedReward;
    public event Action<string, AdCallbackInfo?>? RewardedClosed;

    public void SetDebugLog(bool on) => DebugLog = on;

    public void Init(string appId, string appKey)
    {
        // The key is checked for presence only; it is neither kept nor shown.
        _initialized = appId.Length > 0 && appKey.Length > 0;
        // Stored even when the check above fails, so only Initialized tells whether the start
        // succeeded.
        InitializedAppId = appId;
    }

    public void AddAutoLoadInterstitialPlacements(IReadOnlyList<string> placements)
    {
        foreach (var p in placements)
            ScheduleLoad(p, rewarded: false);
    }

    public void AddAutoLoadRewardedPlacements(IReadOnlyList<string> placements)
    {
        foreach (var p in placements)
            ScheduleLoad(p, rewarded: true);
    }

    public bool IsInterstitialReady(string placement) => _readyInterstitials.Contains(placement);

    public bool IsRewardedReady(string placement) => _readyRewarded.Contains(placement);

    public void ShowInterstitial(string placement)
    {
        // Remove tests and consumes in one step: a second show before the reload takes the failure
        // path.
        if (!_readyInterstitials.Remove(placement))
        {
            // Queued rather than raised here, so the caller never gets the event inside its own
            // call.
            Later(0, () => InterstitialShowFailed?.Invoke(placement, Info(placement)));
            return;
        }
        Later(0, () =>
        {
            InterstitialShown?.Invoke(placement, Info(placement));
            InterstitialVideoStarted?.Invoke(placement, Info(placement));
            if (FailVideos)
            {
                // The presenter is skipped, but the close is still raised and the reload queued.
                InterstitialVideoFailed?.Invoke(placement, Info(placement));
                InterstitialClosed?.Invoke(placement, Info(placement));
                ScheduleLoad(placement, rewarded: false);
                return;
            }
            Present("interstitial", placement, () =>
            {
                InterstitialVideoEnded?.Invoke(placement, Info(placement));
                InterstitialClosed?.Invoke(placement, Info(placement));
                ScheduleLoad(placement, rewarded: false);
            });
        });
    }

    public void ShowRewarded(string placement)
    {
        if (!_readyRewarded.Remove(placement))
        {
            Later(0, () => RewardedVideoFailed?.Invoke(placement, "1001", "no ad is ready for this placement"));
            return;
        }
        Later(0, () =>
        {
            RewardedVideoStarted?.Invoke(placement, Info(placement));
            if (FailVideos)
            {
                // Unlike an interstitial, a failed rewarded video raises no close event; this
                // failure is the last event of the show.
                RewardedVideoFailed?.Invoke(placement, "3001", "the video could not be played");
                ScheduleLoad(placement, rewarded: true);
                return;
            }
            Present("rewarded", placement, () =>
            {
                // Listeners get the reward before the close, so a close handler can already know
                // whether it was earned.
                RewardedVideoEnded?.Invoke(placement, Info(placement));
                RewardedReward?.Invoke(placement, Info(placement, reward: true));
                RewardedClosed?.Invoke(placement, Info(placement));
                ScheduleLoad(placement, rewarded: true);
            });
        });
    }

    /// <summary>A click on the shown ad (the card's body).</summary>
    public void Click(string kind, string placement)
    {
        // Any kind other than "rewarded" counts as an interstitial; Present hands out the matching
        // strings.
        if (kind == "rewarded")
            RewardedClicked?.Invoke(placement, Info(placement));
        else
            InterstitialClicked?.Invoke(placement, Info(placement));
    }

    public void Update(double unscaledNow)
    {
        // Set before raising, so delays queued by handlers count from this frame.
        _now = unscaledNow;
        // Raising may schedule more; those wait for a later call.
        var due = _due.Where(d => d.Due <= unscaledNow).ToList();
        // Must precede the raising: a handler's zero-delay action is due at exactly this time and
        // would otherwise be deleted unraised.
        _due.RemoveAll(d => d.Due <= unscaledNow);
        // OrderBy is stable, so actions with equal times run in the order they were queued.
        foreach (var (_, raise) in due.OrderBy(d => d.Due))
        {
            // An exception is logged per action, because the rest of the batch has already left
            // the queue and would be lost.
            try { raise(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private void ScheduleLoad(string placement, bool rewarded)
    {
        Later(LoadDelaySeconds, () =>
        {
            if (!_initialized)
            {
                // This failure queues no retry, so the placement must be added again after Init.
                Fail("1000", "the SDK is not initialized");
                return;
            }
            // NextDouble stays below 1, so a chance of 1 fails every load, 0.25 about one in four,
            // and 0 draws no number.
            if (FailureChance > 0 && _random.NextDouble() < FailureChance)
            {
                Fail("2001", "no fill");
                ScheduleLoad(placement, rewarded);
                return;
            }
            if (rewarded)
            {
                // Marked ready before the event, so a handler can show the ad at once.
                _readyRewarded.Add(placement);
                RewardedLoaded?.Invoke(placement);
            }
            else
            {
                _readyInterstitials.Add(placement);
                InterstitialLoaded?.Invoke(placement);
            }
        });

        void Fail(string code, string message)
        {
            if (rewarded)
                RewardedLoadFailed?.Invoke(placement, code, message);
            else
                InterstitialLoadFailed?.Invoke(placement, code, message);
        }
    }

    private void Present(string kind, string placement, Action closed)
    {
        // The presenter's callback only queues the closing events for a later Update. Until it is
        // called, the placement is not loaded again.
        if (Presenter is not null)
            Presenter.Present(kind, placement, () => Later(0, closed));
        else
            Later(AutoCloseSeconds, closed);
    }

    /// <summary>
    /// With the last Update at 10, a delay of 1.5 runs in the first Update at 11.5 or later; a
    /// delay of 0 waits for the next call.
    /// </summary>
    private void Later(double seconds, Action raise) => _due.Add((_now + seconds, raise));

    private static AdCallbackInfo Info(string placement, bool reward = false)
    {
        var values = new Dictionary<string, object?> { ["placement_id"] = placement, ["network"] = "simulated" };
        if (reward)
        {
            // Only the reward event carries these two keys.
            values["reward_name"] = "none";
            values["reward_amount"] = 0;
        }
        return new AdCallbackInfo(values);
    }
}
