using Pavo.Engine;

namespace Pavo.Toolkit.Spawn;

/// <summary>
/// A lower and an upper float bound that a designer fills in, from which code draws a
/// random value. The constructor and setters keep the lower bound at or below the upper one.
/// </summary>
public struct PAVORange : IEquatable<PAVORange>
{
    [Setting] private float min;
    [Setting] private float max;

    /// <summary>The bounds may come in either order.</summary>
    public PAVORange(float min, float max)
    {
        this.min = MathF.Min(min, max);
        this.max = MathF.Max(min, max);
    }

    public float Min
    {
        readonly get => MathF.Min(min, max);
        set => RangeBounds.SetMin(ref min, ref max, value);
    }

    public float Max
    {
        readonly get => MathF.Max(min, max);
        set => RangeBounds.SetMax(ref min, ref max, value);
    }

    /// <summary>A uniform float in [min, max], both ends included, from the shared generator.</summary>
    public readonly float GetRandomValue() => GameRandom.Range(min, max);

    public readonly bool Equals(PAVORange other) => min == other.min && max == other.max;

    public override readonly bool Equals(object? obj) => obj is PAVORange other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(PAVORange a, PAVORange b) => a.Equals(b);

    public static bool operator !=(PAVORange a, PAVORange b) => !a.Equals(b);

    public override readonly string ToString() => RangeBounds.Format(min, max);
}
