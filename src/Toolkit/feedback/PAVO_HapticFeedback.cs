namespace Pavo.Toolkit.Feedback;

/// <summary>
/// Vibrations: nine named kinds with built-in waveforms, and custom patterns whose waiting
/// runs as a background task. A player switch in the preferences turns them all off.
/// Process-wide, like the vibrator it drives; requests come from the main thread.
/// </summary>
public static class PAVO_HapticFeedback
{
    public const string TogglePreference = "PAVO Haptic Toggle";

    private static bool _initialized;
    private static object? _androidVibrator;
    private static object? _vibrationEffectClass;
    private static int _androidApiLevel;
    private static float _lastHapticTime;
    private static float _hapticCooldown = 0.1f;
    private static Task? _activePattern;
    private static CancellationTokenSource? _cts;
    private static readonly object _lock = new();

    /// <summary>The platform's vibrator; the game sets the desktop one, tests a recording one.</summary>
    public static IVibratorBridge Bridge { get; set; } = new DesktopVibratorBridge();

    /// <summary>How a pattern waits; tests replace it with a clock they drive.</summary>
    internal static Func<int, CancellationToken, Task> Delay { get; set; } = Task.Delay;

    public static bool HapticsEnabled
    {
        get => !Preferences.HasKey(TogglePreference) || Preferences.GetInt(TogglePreference) == 1;
        set
        {
            Preferences.SetInt(TogglePreference, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public static bool IsSupported()
    {
        try
        {
            return _androidVibrator is not null && Bridge.HasVibrator(_androidVibrator);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool IsPlaying
    {
        get
        {
            lock (_lock)
                return _activePattern is { IsCompleted: false };
        }
    }

    public static bool IsInitialized => _initialized;

    /// <summary>Runs once, after the first scene has loaded.</summary>
    [RuntimeInitialize(StartupPhase.AfterSceneLoad)]
    public static void Initialize()
    {
        if (_initialized)
            return;
        InitializeAndroid();
        _initialized = true;
    }

    private static void InitializeAndroid()
    {
        try
        {
            var activity = Bridge.CurrentActivity() ?? throw new InvalidOperationException("no current activity");
            _androidVibrator = Bridge.GetSystemService(activity, "vibrator");
            _androidApiLevel = Bridge.ApiLevel();
            if (_androidApiLevel >= 26)
                _vibrationEffectClass = Bridge.VibrationEffectClass();
            Log.Debug("Android haptics initialized. API Level: " + _androidApiLevel);
        }
        catch (Exception e)
        {
            Log.Error("Android haptics initialization failed: " + e.Message);
        }
    }

    public static void Generate(HapticTypes type)
    {
        if (!HapticsEnabled || !_initialized)
            return;
        var (timings, amplitudes) = Waveform(type);
        GenerateAndroid(timings, amplitudes);
    }

    public static void GenerateWithCooldown(HapticTypes type, float cooldown = -1f)
    {
        float limit = cooldown > 0f ? cooldown : _hapticCooldown;
        float now = Time.UnscaledTime;
        if (now - _lastHapticTime < limit)
            return;
        Generate(type);
        _lastHapticTime = now;
    }

    public static void GeneratePattern(CustomHapticPattern pattern)
    {
        if (!HapticsEnabled || !_initialized)
            return;
        lock (_lock)
        {
            if (_activePattern is { IsCompleted: false })
                return;
            _cts?.Dispose();
            _cts = new CancellationTokenSource();
            if (pattern.Android_HapticPattern is { Length: > 0 })
                _activePattern = RunPatternAsync(pattern, _cts.Token);
        }
    }

    /// <summary>Ends a pattern's waiting; a waveform already handed to the vibrator plays on.</summary>
    public static void Stop()
    {
        lock (_lock)
            _cts?.Cancel();
    }

    public static void GenerateAndroid(long[] pattern, int[] amplitudes)
    {
        try
        {
            if (_androidVibrator is null || !Bridge.HasVibrator(_androidVibrator))
                return;
            if (_androidApiLevel > 25)
                Bridge.Vibrate(_androidVibrator, Bridge.CreateWaveform(pattern, amplitudes, -1));
            else
                Bridge.Vibrate(_androidVibrator, pattern, -1);
        }
        catch (Exception e)
        {
            Log.Error("Failed to generate Android haptic : " + e.Message);
        }
    }

    /// <summary>The built-in waveform of a kind: timings in milliseconds and their amplitudes.</summary>
    public static (long[] Timings, int[] Amplitudes) Waveform(HapticTypes type) => type switch
    {
        HapticTypes.Selection => ([0, 20], [0, 80]),
        HapticTypes.Success => ([0, 100, 50, 100], [0, 150, 0, 150]),
        HapticTypes.Warning => ([0, 200], [0, 200]),
        HapticTypes.Failure => ([0, 40, 40, 40], [0, 255, 0, 255]),
        HapticTypes.LightImpact => ([0, 50], [0, 100]),
        HapticTypes.MediumImpact => ([0, 100], [0, 180]),
        HapticTypes.HeavyImpact => ([0, 200], [0, 255]),
        HapticTypes.RigidImpact => ([0, 25], [0, 255]),
        HapticTypes.SoftImpact => ([0, 80], [0, 80]),
        _ => ([0, 100], [0, 150]),
    };

    private static Task RunPatternAsync(CustomHapticPattern pattern, CancellationToken token) => RunAndroidAsync(pattern, token);

    private static async Task RunAndroidAsync(CustomHapticPattern pattern, CancellationToken token)
    {
        var pulses = pattern.Android_HapticPattern;
        var timings = new long[pulses.Length * 2];
        var amplitudes = new int[pulses.Length * 2];
        int wait = 0;
        for (int i = 0; i < pulses.Length; i++)
        {
            timings[2 * i] = pulses[i].Delay;
            amplitudes[2 * i] = 0;
            timings[2 * i + 1] = pulses[i].PulseTime;
            amplitudes[2 * i + 1] = pulses[i].PulseStrength;
            wait += (int)pulses[i].Delay;
        }
        GenerateAndroid(timings, amplitudes);
        await WaitCancellable(wait, token).ConfigureAwait(false);
    }

    /// <summary>Waits out an iOS pattern's delays in order (the native pulses are not ours to play here).</summary>
    internal static async Task RunIOSAsync(CustomHapticPattern pattern, CancellationToken token)
    {
        foreach (var pulse in pattern.IOS_HapticPattern ?? [])
        {
            if (token.IsCancellationRequested)
                return;
            await WaitCancellable((int)Math.Max(0f, pulse.Delay), token).ConfigureAwait(false);
        }
    }

    private static async Task WaitCancellable(int milliseconds, CancellationToken token)
    {
        try
        {
            await Delay(Math.Max(0, milliseconds), token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // A stopped pattern simply ends.
        }
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void Reset(IVibratorBridge bridge)
    {
        lock (_lock)
        {
            _cts?.Cancel();
            _cts?.Dispose();
            _cts = null;
            _activePattern = null;
        }
        Bridge = bridge;
        Delay = Task.Delay;
        _initialized = false;
        _androidVibrator = null;
        _vibrationEffectClass = null;
        _androidApiLevel = 0;
        _lastHapticTime = 0f;
        _hapticCooldown = 0.1f;
    }
}
