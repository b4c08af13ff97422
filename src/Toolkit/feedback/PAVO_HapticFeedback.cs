namespace Pavo.Toolkit.Feedback;

/// <summary>
/// Vibrations: nine named kinds with built-in waveforms, and custom patterns, which keep the
/// vibrator busy for their delays, counted on the frame loop's unscaled clock. A player switch
/// in the preferences turns them all off. Process-wide, like the vibrator it drives; requests
/// come from the main thread. Waveforms and effects are made once per kind and per pattern,
/// so a vibration in play allocates nothing.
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
    /// <summary>When the pattern playing stops keeping the vibrator busy, on the unscaled clock; NaN when none plays.</summary>
    private static double _patternEndsAt = double.NaN;
    private static readonly object?[] _kindEffects = new object?[KindCount];
    // By the pulses they hold, so that every copy of an action (each with its own copy of the
    // list) shares one waveform; each key is the waveform's own copy of the list, never changed.
    private static readonly Dictionary<Android_Haptic[], PatternWaveform> _patterns = new(PulsesComparer.Instance);
    private const int KindCount = (int)HapticTypes.SoftImpact + 1;

    /// <summary>The platform's vibrator; the game sets the desktop one, tests a recording one.</summary>
    public static IVibratorBridge Bridge
    {
        get => _bridge;
        set
        {
            // Effects are the vibrator's own objects: another one makes its own.
            _bridge = value;
            _patterns.Clear();
            Array.Clear(_kindEffects);
        }
    }

    private static IVibratorBridge _bridge = new DesktopVibratorBridge();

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

    /// <summary>A pattern keeps the vibrator busy until its delays have passed.</summary>
    public static bool IsPlaying => !double.IsNaN(_patternEndsAt) && World.CurrentOrNull is { } world && world.Time.UnscaledTimeAsDouble < _patternEndsAt;

    public static bool IsInitialized => _initialized;

    /// <summary>Runs once, after the first scene has loaded.</summary>
    [RuntimeInitialize(StartupPhase.AfterSceneLoad)]
    public static void Initialize()
    {
        if (_initialized)
            return;
        InitializeAndroid();
        _initialized = true;
        // Patterns prepared before the vibrator was known (by actions of the first scene) get their effects now.
        foreach (var waveform in _patterns.Values)
            MakeEffect(waveform);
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
        int kind = (int)type;
        if ((uint)kind >= KindCount)
        {
            var (timings, amplitudes) = Waveform(type);
            GenerateAndroid(timings, amplitudes);
            return;
        }
        var waveform = KindWaveforms[kind];
        Play(waveform.Timings, waveform.Amplitudes, ref _kindEffects[kind]);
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
        if (!HapticsEnabled || !_initialized || IsPlaying)
            return;
        _patternEndsAt = double.NaN;
        if (pattern.Android_HapticPattern is not { Length: > 0 } pulses)
            return;
        var waveform = WaveformOf(pulses);
        Play(waveform.Timings, waveform.Amplitudes, ref waveform.Effect);
        if (World.CurrentOrNull is { } world)
            _patternEndsAt = world.Time.UnscaledTimeAsDouble + waveform.BusyMilliseconds / 1000.0;
    }

    /// <summary>
    /// Makes ahead what a first play of <paramref name="pulses"/> takes (its waveform, the
    /// vibrator's effect for it, what the bridge needs to vibrate), so that the play, in the
    /// middle of a level, allocates nothing. A pattern action does it as it is created.
    /// </summary>
    public static void PreparePattern(Android_Haptic[]? pulses)
    {
        if (pulses is not { Length: > 0 })
            return;
        MakeEffect(WaveformOf(pulses));
        try
        {
            Bridge.Prepare();
        }
        catch (Exception e)
        {
            Log.Error("Failed to prepare Android haptic : " + e.Message);
        }
    }

    // The vibrator's effect for a waveform, once the vibrator is known and takes effects.
    private static void MakeEffect(PatternWaveform waveform)
    {
        try
        {
            if (_initialized && _androidVibrator is not null && _androidApiLevel > 25)
                waveform.Effect ??= Bridge.CreateWaveform(waveform.Timings, waveform.Amplitudes, -1);
        }
        catch (Exception e)
        {
            Log.Error("Failed to prepare Android haptic : " + e.Message);
        }
    }

    private static PatternWaveform WaveformOf(Android_Haptic[] pulses)
    {
        if (!_patterns.TryGetValue(pulses, out var waveform))
        {
            waveform = new PatternWaveform(pulses);
            _patterns[waveform.Pulses] = waveform;
        }
        return waveform;
    }

    /// <summary>Ends a pattern's waiting; a waveform already handed to the vibrator plays on.</summary>
    public static void Stop() => _patternEndsAt = double.NaN;

    // The waveform effect is the vibrator's own object, made once and played again.
    private static void Play(long[] timings, int[] amplitudes, ref object? effect)
    {
        try
        {
            if (_androidVibrator is null || !Bridge.HasVibrator(_androidVibrator))
                return;
            if (_androidApiLevel > 25)
                Bridge.Vibrate(_androidVibrator, effect ??= Bridge.CreateWaveform(timings, amplitudes, -1));
            else
                Bridge.Vibrate(_androidVibrator, timings, -1);
        }
        catch (Exception e)
        {
            Log.Error("Failed to generate Android haptic : " + e.Message);
        }
    }

    /// <summary>Plays a waveform made by the caller (a new vibrator effect each time).</summary>
    public static void GenerateAndroid(long[] pattern, int[] amplitudes)
    {
        object? effect = null;
        Play(pattern, amplitudes, ref effect);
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

    private static readonly (long[] Timings, int[] Amplitudes)[] KindWaveforms = MakeKindWaveforms();

    private static (long[] Timings, int[] Amplitudes)[] MakeKindWaveforms()
    {
        var all = new (long[] Timings, int[] Amplitudes)[KindCount];
        for (int i = 0; i < KindCount; i++)
            all[i] = Waveform((HapticTypes)i);
        return all;
    }

    /// <summary>
    /// A pattern as one waveform (each pulse's silence, then its vibration) and the time it keeps
    /// the vibrator busy (the sum of its delays). Kept per pulse list, by its own copy of the
    /// list: a list changed in place finds another waveform (or makes one).
    /// </summary>
    private sealed class PatternWaveform
    {
        public readonly long[] Timings;
        public readonly int[] Amplitudes;
        public readonly long BusyMilliseconds;
        public object? Effect;
        public readonly Android_Haptic[] Pulses;

        public PatternWaveform(Android_Haptic[] pulses)
        {
            Pulses = (Android_Haptic[])pulses.Clone();
            Timings = new long[pulses.Length * 2];
            Amplitudes = new int[pulses.Length * 2];
            for (int i = 0; i < pulses.Length; i++)
            {
                Timings[2 * i] = pulses[i].Delay;
                Timings[2 * i + 1] = pulses[i].PulseTime;
                Amplitudes[2 * i + 1] = pulses[i].PulseStrength;
                BusyMilliseconds += Math.Max(0, (int)pulses[i].Delay);
            }
        }

    }

    // Pulse lists equal when they hold the same pulses in the same order.
    private sealed class PulsesComparer : IEqualityComparer<Android_Haptic[]>
    {
        public static readonly PulsesComparer Instance = new();

        // Field by field: the pulse is a plain struct, whose default equality would box both sides.
        public bool Equals(Android_Haptic[]? a, Android_Haptic[]? b)
        {
            if (ReferenceEquals(a, b))
                return true;
            if (a is null || b is null || a.Length != b.Length)
                return false;
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i].Delay != b[i].Delay || a[i].PulseTime != b[i].PulseTime || a[i].PulseStrength != b[i].PulseStrength)
                    return false;
            }
            return true;
        }

        public int GetHashCode(Android_Haptic[] pulses)
        {
            var hash = new HashCode();
            foreach (var p in pulses)
            {
                hash.Add(p.Delay);
                hash.Add(p.PulseTime);
                hash.Add(p.PulseStrength);
            }
            return hash.ToHashCode();
        }
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void Reset(IVibratorBridge bridge)
    {
        _patternEndsAt = double.NaN;
        _patterns.Clear();
        Array.Clear(_kindEffects);
        Bridge = bridge;
        _initialized = false;
        _androidVibrator = null;
        _vibrationEffectClass = null;
        _androidApiLevel = 0;
        _lastHapticTime = 0f;
        _hapticCooldown = 0.1f;
    }
}
