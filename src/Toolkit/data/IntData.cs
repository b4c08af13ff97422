namespace Pavo.Toolkit.Data;

/// <summary>
/// A 32-bit integer entry with optional bounds and the highest value it ever reached.
/// Sums and differences saturate at the ends of the 32-bit range instead of wrapping, so a
/// currency near the top never turns negative.
/// </summary>
public sealed class IntData : NumberData<int>
{
    public override int Add(int d) => d < 0 ? SubtractAmount(-(long)d) : AddAmount(d);

    public override int Subtract(int d) => d < 0 ? AddAmount(-(long)d) : SubtractAmount(d);

    /// <summary>
    /// Pays <paramref name="a"/> when the value allows it: fails, changing nothing, when the
    /// result would go below the lower bound (or below zero without one).
    /// </summary>
    public override bool TrySubtract(int a)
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

    protected override bool Exceeds(int a, int b) => a > b;

    // The amounts are 64-bit so that negating the smallest 32-bit integer has a form.
    private int AddAmount(long d) => Raise(Store(Saturate(value + d)));

    private int SubtractAmount(long d) => Store(Saturate(value - d));

    private static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
