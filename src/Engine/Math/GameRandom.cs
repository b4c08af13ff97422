using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Random draws from the generator of the world running on this thread. Outside a world the
/// draws come from <see cref="Shared"/>, seeded differently on each run.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static RandomSource? _current;

    /// <summary>The generator used when no world is current on the calling thread.</summary>
    public static RandomSource Shared { get; } = new(Environment.TickCount ^ Environment.ProcessId);

    public static RandomSource Current
    {
        get => _current ?? Shared;
        internal set => _current = value;
    }

    /// <summary>Restarts the current generator from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Current.Reseed(seed);

    public static int Range(int minInclusive, int maxExclusive) => Current.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Current.Range(min, max);

    public static float Value => Current.Value;

    public static Vector2 InsideUnitCircle => Current.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => Current.InsideUnitSphere;

    public static Vector3 OnUnitSphere => Current.OnUnitSphere;

    public static Quaternion Rotation => Current.Rotation;
}
