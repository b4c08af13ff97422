namespace Pavo.Engine;

/// <summary>
/// The clock of a world. Game time runs at <see cref="TimeScale"/> and its step is capped at
/// <see cref="MaximumDeltaTime"/>, so a long stall does not throw objects across the level;
/// unscaled time ignores both and follows the real clock (or the host's fixed step).
/// </summary>
public sealed class GameTime
{
    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float Time => (float)_time;

    public double TimeAsDouble => _time;

    /// <summary>Seconds since start that ignore pauses and time scaling.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    public int FrameCount { get; private set; }

    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _time += DeltaTime;
    }
}
