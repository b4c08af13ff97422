using System.Numerics;

namespace Pavo.Toolkit.Data;

/// <summary>
/// What the integer and the float entries share: a value with optional bounds, its start, and
/// the highest value it ever reached. The kinds differ only in how they add, subtract and pay
/// (integers saturate, floats allow for rounding) and in when one value counts as above
/// another (<see cref="Exceeds"/>).
/// </summary>
public abstract class NumberData<T> : MData where T : struct, INumber<T>
{
    /// <summary>The current value; kept by the program and the save file, not by designers.</summary>
    public T value;

    public T InitialValue;

    /// <summary>Grows through <see cref="Set"/>, <see cref="Add"/> and <see cref="SetIfGreater"/>.</summary>
    public T HighestValue;

    public bool EnableMin;

    public T MinValue;

    public bool EnableMax;

    public T MaxValue = T.CreateChecked(100);

    /// <summary>The stored value. Writing stores it as given (no bounds, highest untouched) and schedules a save.</summary>
    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            MarkDirty();
        }
    }

    public T Get() => value;

    /// <summary><paramref name="v"/> limited by the enabled bounds, the lower one first. A float NaN passes unchanged.</summary>
    public T Clamp(T v)
    {
        if (EnableMin && v < MinValue)
            v = MinValue;
        if (EnableMax && v > MaxValue)
            v = MaxValue;
        return v;
    }

    public T Set(T v) => Raise(Store(v));

    /// <summary>Adds <paramref name="d"/>; a negative amount subtracts and leaves the highest value alone.</summary>
    public abstract T Add(T d);

    /// <summary>Subtracts <paramref name="d"/>; a negative amount adds.</summary>
    public abstract T Subtract(T d);

    /// <summary>Pays <paramref name="a"/> when the value allows it; fails, changing nothing, when it does not.</summary>
    public abstract bool TrySubtract(T a);

    public T Increment() => Add(T.One);

    public T Decrement() => Subtract(T.One);

    /// <summary>Stores <paramref name="c"/> (clamped) only when it is above the current value.</summary>
    public bool SetIfGreater(T c)
    {
        c = Clamp(c);
        if (!Exceeds(c, value))
            return false;
        Raise(Store(c));
        return true;
    }

    /// <summary>Lifts a negative value to zero, whatever the bounds say.</summary>
    public void ClampMinZero()
    {
        if (!(value < T.Zero))
            return;
        value = T.Zero;
        MarkDirty();
    }

    public override object? ValueAsObject
    {
        get => value;
        set
        {
            if (VariantConvert.TryTo<T>(value, this, out var v))
                Value = v;
        }
    }

    public override object? HighestValueAsObject
    {
        get => HighestValue;
        set
        {
            if (VariantConvert.TryTo<T>(value, this, out var v))
                HighestValue = v;
        }
    }

    /// <summary>Whether <paramref name="a"/> counts as above <paramref name="b"/>.</summary>
    protected abstract bool Exceeds(T a, T b);

    protected T Store(T candidate)
    {
        value = Clamp(candidate);
        MarkDirty();
        return value;
    }

    protected T Raise(T stored)
    {
        if (Exceeds(stored, HighestValue))
            HighestValue = stored;
        return stored;
    }

    internal void SetBounds(bool enableMin, T min, bool enableMax, T max)
    {
        EnableMin = enableMin;
        MinValue = min;
        EnableMax = enableMax;
        MaxValue = max;
    }

    /// <summary>A definition from a schema or a create call: a new entry starts at its (clamped) start.</summary>
    internal static TEntry Define<TEntry>(string name, int id, T start, bool enableMin, T min, bool enableMax, T max)
        where TEntry : NumberData<T>, new()
    {
        var created = new TEntry { DataName = name, id = id, value = start, InitialValue = start, HighestValue = start };
        created.SetBounds(enableMin, min, enableMax, max);
        created.value = created.Clamp(created.value);
        return created;
    }
}
