namespace Pavo.Toolkit.Feedback;

/// <summary>
/// The platform's vibrator, shaped like the phone's service: the running activity, its
/// vibrator service, the system's API level, waveform effects, vibrate and has-vibrator.
/// Handles are opaque objects of the bridge. Any call may throw; callers log and go on.
/// </summary>
public interface IVibratorBridge
{
    object? CurrentActivity();

    object? GetSystemService(object activity, string name);

    int ApiLevel();

    /// <summary>The waveform-effect class, available from API level 26.</summary>
    object? VibrationEffectClass();

    bool HasVibrator(object vibrator);

    object CreateWaveform(long[] timings, int[] amplitudes, int repeat);

    void Vibrate(object vibrator, object effect);

    /// <summary>The old interface: timings read as alternating off and on durations.</summary>
    void Vibrate(object vibrator, long[] timings, int repeat);

    /// <summary>Makes ahead what a first vibration takes, as a level sets its vibrations up; nothing by default.</summary>
    void Prepare()
    {
    }
}
