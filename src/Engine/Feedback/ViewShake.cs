namespace Pavo.Engine;

/// <summary>
/// A short shake of the whole view, which the desktop applies when it draws: how a vibration
/// is made visible on a machine without a vibrator. Strength is 0..1; several shakes add up.
/// Safe to call from any thread.
/// </summary>
public static class ViewShake
{
    private static readonly object Gate = new();
    private static readonly List<(double Start, double End, float Strength)> Shakes = new();

    /// <summary>The largest displacement, in pixels, of a shake of strength 1.</summary>
    public const float MaxPixels = 12f;

    public static void Add(float strength, float seconds, double now)
    {
        if (seconds <= 0f || strength <= 0f)
            return;
        lock (Gate)
            Shakes.Add((now, now + seconds, Math.Clamp(strength, 0f, 1f)));
    }

    /// <summary>The view's displacement in pixels at <paramref name="now"/> (same clock as <see cref="Add"/>).</summary>
    public static (float X, float Y) Offset(double now)
    {
        float x = 0, y = 0;
        lock (Gate)
        {
            for (int i = Shakes.Count - 1; i >= 0; i--)
            {
                var (start, end, strength) = Shakes[i];
                if (now >= end)
                {
                    Shakes.RemoveAt(i);
                    continue;
                }
                // Decays over the shake and wobbles fast enough to read as a buzz.
                float left = (float)((end - now) / (end - start));
                float amount = strength * left * MaxPixels;
                x += amount * MathF.Sin((float)(now * 90.0 + i));
                y += amount * MathF.Cos((float)(now * 77.0 + i * 2));
            }
        }
        return (x, y);
    }

    public static bool IsShaking
    {
        get
        {
            lock (Gate)
                return Shakes.Count > 0;
        }
    }
}
