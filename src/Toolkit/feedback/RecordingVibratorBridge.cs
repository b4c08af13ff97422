/*
 * Keeps vibrations in memory: CreateWaveform packs its arguments into a Call that serves as the
 * effect, and only the Vibrate overloads add to the list that Calls returns.
 */
namespace Pavo.Toolkit.Feedback;

/// <summary>A vibrator that writes down what it is asked to play (for tests and tools).</summary>
public sealed class RecordingVibratorBridge : IVibratorBridge
{
    /// <summary>
    /// Amplitudes is null when the timings-only Vibrate made the record.
    /// </summary>
    public sealed record Call(long[] Timings, int[]? Amplitudes, int Repeat);

    private readonly object _gate = new();
    private readonly List<Call> _calls = new();

    /// <summary>
    /// PAVO_HapticFeedback reads this while initializing, so set it before; 25 or less selects
    /// timings-only vibration.
    /// </summary>
    public int Level { get; set; } = 26;

    public bool Present { get; set; } = true;

    /// <summary>When set, looking up the activity throws with this message.</summary>
    public string? FailActivityWith { get; set; }

    public IReadOnlyList<Call> Calls
    {
        get
        {
            // Copying under the lock gives callers a snapshot that later vibrations do not change.
            lock (_gate)
                return _calls.ToArray();
        }
    }

    public object? CurrentActivity() => FailActivityWith is null ? "activity" : throw new InvalidOperationException(FailActivityWith);

    public object? GetSystemService(object activity, string name) => name == "vibrator" ? "vibrator" : null;

    public int ApiLevel() => Level;

    public object? VibrationEffectClass() => Level >= 26 ? "VibrationEffect" : null;

    public bool HasVibrator(object vibrator) => Present;

    public object CreateWaveform(long[] timings, int[] amplitudes, int repeat) => new Call(timings.ToArray(), amplitudes.ToArray(), repeat);

    public void Vibrate(object vibrator, object effect)
    {
        // The cast accepts only a Call; replaying one effect adds the same instance again.
        lock (_gate)
            _calls.Add((Call)effect);
    }

    public void Vibrate(object vibrator, long[] timings, int repeat)
    {
        lock (_gate)
            _calls.Add(new Call(timings.ToArray(), null, repeat));
    }
}
