namespace Pavo.Engine;

/// <summary>
/// Short shakes of a world's whole view, which the desktop applies when it draws: how a
/// vibration is made visible on a machine without a vibrator. Strength is 0..1; several shakes
/// add up. Shakes run on the world's unscaled time, so a pause of the game does not freeze
/// one half-way and a headless test steps through one frame by frame.
/// </summary>
public sealed class ViewShake
{
    private readonly World _world;
    // Room for more shakes than overlap in play (a vibration at each of a few hits), so adding one allocates nothing.
    private readonly List<(double Start, double End, float Strength)> _shakes = new(8);

    private ViewShake(World world) => _world = world;

    public static ViewShake Of(World world) => world.GetOrAddService(static w => new ViewShake(w));

    /// <summary>The largest displacement, in pixels, of a shake of strength 1.</summary>
    public const float MaxPixels = 12f;

    private double Now => _world.Time.UnscaledTimeAsDouble;

    /// <summary>Starts a shake now, for <paramref name="seconds"/> of unscaled time.</summary>
    public void Add(float strength, float seconds)
    {
        if (!(seconds > 0f) || !(strength > 0f))
            return;
        var now = Now;
        // Shakes that are over go here too: with no view drawn (headless) nothing else drops them.
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            if (now >= _shakes[i].End)
                _shakes.RemoveAt(i);
        }
        _shakes.Add((now, now + seconds, Math.Clamp(strength, 0f, 1f)));
    }

    /// <summary>The view's displacement in pixels now; shakes that are over are dropped.</summary>
    public (float X, float Y) Offset()
    {
        var now = Now;
        float x = 0, y = 0;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var (start, end, strength) = _shakes[i];
            if (now >= end)
            {
                _shakes.RemoveAt(i);
                continue;
            }
            // Decays over the shake and wobbles fast enough to read as a buzz.
            float left = (float)((end - now) / (end - start));
            float amount = strength * left * MaxPixels;
            x += amount * MathF.Sin((float)(now * 90.0 + i));
            y += amount * MathF.Cos((float)(now * 77.0 + i * 2));
        }
        return (x, y);
    }

    public bool IsShaking
    {
        get
        {
            var now = Now;
            foreach (var shake in _shakes)
            {
                if (now < shake.End)
                    return true;
            }
            return false;
        }
    }
}
