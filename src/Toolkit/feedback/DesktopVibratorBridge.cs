namespace Pavo.Toolkit.Feedback;

/// <summary>
/// The desktop has no vibrator: a vibration shakes the view instead, as strong as the
/// waveform's strongest amplitude and as long as its timings, on the current world's view.
/// </summary>
public sealed class DesktopVibratorBridge : IVibratorBridge
{
    public object? CurrentActivity() => this;

    public object? GetSystemService(object activity, string name) => name == "vibrator" ? this : null;

    public int ApiLevel() => 26;

    public object? VibrationEffectClass() => typeof(DesktopVibratorBridge);

    public bool HasVibrator(object vibrator) => true;

    public object CreateWaveform(long[] timings, int[] amplitudes, int repeat) => (timings, amplitudes);

    public void Vibrate(object vibrator, object effect)
    {
        var (timings, amplitudes) = ((long[], int[]))effect;
        long total = 0;
        int strongest = 0;
        for (int i = 0; i < timings.Length; i++)
        {
            total += timings[i];
            if (i < amplitudes.Length)
                strongest = Math.Max(strongest, amplitudes[i]);
        }
        Shake(strongest / 255f, total / 1000f);
    }

    public void Vibrate(object vibrator, long[] timings, int repeat) => Shake(0.6f, timings.Sum() / 1000f);

    /// <summary>The current world's view shake, made before the first vibration shakes it.</summary>
    public void Prepare()
    {
        if (World.CurrentOrNull is { } world)
            ViewShake.Of(world);
    }

    // Requests come from the main thread, where the world is current; with none there is no view to shake.
    private static void Shake(float strength, float seconds)
    {
        if (World.CurrentOrNull is { } world)
            ViewShake.Of(world).Add(strength, seconds);
    }
}
