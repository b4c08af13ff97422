using Pavo.Engine;

namespace Pavo.Toolkit.Spawn;

/// <summary>
/// A lower and an upper integer bound from which code draws a random value; the upper bound
/// is excluded from draws (equal bounds give that value). The constructor and setters keep
/// the lower bound at or below the upper one.
/// </summary>
public struct PAVORangeInt : IEquatable<PAVORangeInt>
{
    [Setting] private int min;
    [Setting] private int max;

    /// <summary>The bounds may come in either order.</summary>
    public PAVORangeInt(int min, int max)
    {
        this.min = Math.Min(min, max);
        this.max = Math.Max(min, max);
    }

    public int Min
    {
        readonly get => Math.Min(min, max);
        set => RangeBounds.SetMin(ref min, ref max, value);
    }

    public int Max
    {
        readonly get => Math.Max(min, max);
        set => RangeBounds.SetMax(ref min, ref max, value);
    }

    /// <summary>A uniform integer in [min, max) from the shared generator; min when the bounds are equal.</summary>
    public readonly int GetRandomValue() => GameRandom.Range(min, max);

    public readonly bool Equals(PAVORangeInt other) => min == other.min && max == other.max;

    public override readonly bool Equals(object? obj) => obj is PAVORangeInt other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(PAVORangeInt a, PAVORangeInt b) => a.Equals(b);

    public static bool operator !=(PAVORangeInt a, PAVORangeInt b) => !a.Equals(b);

    public override readonly string ToString() => RangeBounds.Format(min, max);
}
