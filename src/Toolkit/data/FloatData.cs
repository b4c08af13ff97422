namespace Pavo.Toolkit.Data;

/// <summary>
/// A 32-bit float entry with optional bounds and the highest value it ever reached. Rises
/// and comparisons allow for <see cref="EPS"/>, so rounding noise neither raises the highest
/// value nor makes a payment that should land on the lower bound fail.
/// </summary>
public sealed class FloatData : NumberData<float>
{
    public const float EPS = 1e-6f;

    public override float Add(float d) => d < 0f ? Subtract(-d) : Raise(Store(value + d));

    public override float Subtract(float d) => d < 0f ? Add(-d) : Store(value - d);

    /// <summary>
    /// Pays <paramref name="a"/> when the value allows it: fails, changing nothing, when the
    /// result would go more than <see cref="EPS"/> below the lower bound (or below zero
    /// without one). A result just below the lower bound lands on it.
    /// </summary>
    public override bool TrySubtract(float a)
    {
        if (a < 0f)
        {
            Add(-a);
            return true;
        }
        float r = value - a;
        float floor = EnableMin ? MinValue - EPS : -EPS;
        if (r < floor)
            return false;
        if (EnableMin && r < MinValue)
            r = MinValue;
        if (EnableMax && r > MaxValue)
            r = MaxValue;
        value = r;
        MarkDirty();
        return true;
    }

    /// <summary>Above by more than <see cref="EPS"/>.</summary>
    protected override bool Exceeds(float a, float b) => a > b + EPS;
}
