namespace Pavo.Toolkit.Data;

/// <summary>
/// A 32-bit float entry with optional bounds and the highest value it ever reached. Rises
/// and comparisons allow for <see cref="EPS"/>, so rounding noise neither raises the highest
/// value nor makes a payment that should land on the lower bound fail.
/// </summary>
public sealed class FloatData : MData
{
    public const float EPS = 1e-6f;

    /// <summary>The current value; kept by the program and the save file, not by designers.</summary>
    public float value;

    public float InitialValue;

    /// <summary>Grows through <see cref="Set"/>, <see cref="Add"/> and <see cref="SetIfGreater"/>.</summary>
    public float HighestValue;

    public bool EnableMin;

    public float MinValue;

    public bool EnableMax;

    public float MaxValue = 100f;

    /// <summary>The stored value. Writing stores it as given (no bounds, highest untouched) and schedules a save.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = value;
            MarkDirty();
        }
    }

    public float Get() => value;

    /// <summary><paramref name="v"/> limited by the enabled bounds, the lower one first. NaN passes unchanged.</summary>
    public float Clamp(float v)
    {
        if (EnableMin && v < MinValue)
            v = MinValue;
        if (EnableMax && v > MaxValue)
            v = MaxValue;
        return v;
    }

    public float Set(float v) => Raise(Store(v));

    /// <summary>Adds <paramref name="d"/>; a negative amount subtracts and leaves the highest value alone.</summary>
    public float Add(float d) => d < 0f ? Subtract(-d) : Raise(Store(value + d));

    /// <summary>Subtracts <paramref name="d"/>; a negative amount adds.</summary>
    public float Subtract(float d) => d < 0f ? Add(-d) : Store(value - d);

    public float Increment() => Add(1f);

    public float Decrement() => Subtract(1f);

    /// <summary>
    /// Pays <paramref name="a"/> when the value allows it: fails, changing nothing, when the
    /// result would go more than <see cref="EPS"/> below the lower bound (or below zero
    /// without one). A result just below the lower bound lands on it.
    /// </summary>
    public bool TrySubtract(float a)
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

    /// <summary>Stores <paramref name="c"/> (clamped) only when it exceeds the current value by more than <see cref="EPS"/>.</summary>
    public bool SetIfGreater(float c)
    {
        c = Clamp(c);
        if (!(c > value + EPS))
            return false;
        Raise(Store(c));
        return true;
    }

    /// <summary>Lifts a negative value to zero, whatever the bounds say.</summary>
    public void ClampMinZero()
    {
        if (!(value < 0f))
            return;
        value = 0f;
        MarkDirty();
    }

    public override object? ValueAsObject
    {
        get => value;
        set
        {
            if (VariantConvert.TryToFloat(value, this, out var v))
                Value = v;
        }
    }

    public override object? HighestValueAsObject
    {
        get => HighestValue;
        set
        {
            if (VariantConvert.TryToFloat(value, this, out var v))
                HighestValue = v;
        }
    }

    private float Store(float candidate)
    {
        value = Clamp(candidate);
        MarkDirty();
        return value;
    }

    private float Raise(float stored)
    {
        if (stored > HighestValue + EPS)
            HighestValue = stored;
        return stored;
    }
}
