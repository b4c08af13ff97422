namespace Pavo.Engine;

/// <summary>The current world's clock (see <see cref="GameTime"/>).</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Time.UnscaledDeltaTime;

    /// <summary>Seconds of game time since start.</summary>
    public static float Now => World.Current.Time.Time;

    public static float UnscaledTime => World.Current.Time.UnscaledTime;

    public static int FrameCount => World.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        set => World.Current.Time.TimeScale = value;
    }
}
