namespace Pavo.Toolkit.Data;

/// <summary>
/// A 32-bit integer entry with optional bounds and the highest value it ever reached.
/// Sums and differences saturate at the ends of the 32-bit range instead of wrapping, so a
/// currency near the top never turns negative.
/// </summary>
public sealed class IntData : MData
{
    /// <summary>The current value; kept by the program and the save file, not by designers.</summary>
    public int value;

    public int InitialValue;

    /// <summary>Grows through <see cref="Set"/>, <see cref="Add"/> and <see cref="SetIfGreater"/>.</summary>
    public int HighestValue;

    public bool EnableMin;

    public int MinValue;

    public bool EnableMax;

    public int MaxValue = 100;

    /// <summary>The stored value. Writing stores it as given (no bounds, highest untouched) and schedules a save.</summary>
    public int Value
    {
        get => value;
        set
        {
            this.value = value;
            MarkDirty();
        }
    }

    public int Get() => value;

    /// <summary><paramref name="v"/> limited by the enabled bounds, the lower one first.</summary>
    public int Clamp(int v)
    {
        if (EnableMin && v < MinValue)
            v = MinValue;
        if (EnableMax && v > MaxValue)
            v = MaxValue;
        return v;
    }

    public int Set(int v) => Raise(Store(v));

    /// <summary>Adds <paramref name="d"/>; a negative amount subtracts and leaves the highest value alone.</summary>
    public int Add(int d) => d < 0 ? SubtractAmount(-(long)d) : AddAmount(d);

    /// <summary>Subtracts <paramref name="d"/>; a negative amount adds.</summary>
    public int Subtract(int d) => d < 0 ? AddAmount(-(long)d) : SubtractAmount(d);

    public int Increment() => Add(1);

    public int Decrement() => Subtract(1);

    /// <summary>
    /// Pays <paramref name="a"/> when the value allows it: fails, changing nothing, when the
    /// result would go below the lower bound (or below zero without one).
    /// </summary>
    public bool TrySubtract(int a)
    {
        if (a < 0)
        {
            AddAmount(-(long)a);
            return true;
        }
        long r = (long)value - a;
        long floor = EnableMin ? MinValue : 0;
        if (r < floor)
            return false;
        if (EnableMax && r > MaxValue)
            r = MaxValue;
        value = (int)r;
        MarkDirty();
        return true;
    }

    /// <summary>Stores <paramref name="c"/> (clamped) only when it is greater than the current value.</summary>
    public bool SetIfGreater(int c)
    {
        c = Clamp(c);
        if (value >= c)
            return false;
        Raise(Store(c));
        return true;
    }

    /// <summary>Lifts a negative value to zero, whatever the bounds say.</summary>
    public void ClampMinZero()
    {
        if (value >= 0)
            return;
        value = 0;
        MarkDirty();
    }

    public override object? ValueAsObject
    {
        get => value;
        set
        {
            if (VariantConvert.TryToInt(value, this, out var v))
                Value = v;
        }
    }

    public override object? HighestValueAsObject
    {
        get => HighestValue;
        set
        {
            if (VariantConvert.TryToInt(value, this, out var v))
                HighestValue = v;
        }
    }

    // The amounts are 64-bit so that negating the smallest 32-bit integer has a form.
    private int AddAmount(long d) => Raise(Store(Saturate(value + d)));

    private int SubtractAmount(long d) => Store(Saturate(value - d));

    private int Store(int candidate)
    {
        value = Clamp(candidate);
        MarkDirty();
        return value;
    }

    private int Raise(int stored)
    {
        if (stored > HighestValue)
            HighestValue = stored;
        return stored;
    }

    private static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
