/*
 * Pins down the integer entry's arithmetic: clamping to optional bounds, saturation at the ends of
 * the int range, and when the highest value rises. One large table drives nearly every operation
 * by name and compares value, highest value and return value together. The smaller tests cover
 * what the table does not: Clamp on its own, raw writes that skip the rules, and conversion from
 * loosely typed values. Only the last of these needs a data store fixture, because it reads the
 * warnings.
 */
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

public class IntDataTests
{
    private const int Max = int.MaxValue;
    private const int Min = int.MinValue;

    /// <summary>
    /// One operation on an entry holding <paramref name="value"/> with highest value
    /// <paramref name="highest"/>; a bound is enabled when its number is given.
    /// </summary>
    [Theory]
    // A negative amount goes the other way and a subtraction never raises the highest value.
    [InlineData(10, 10, null, null, "Add", -5, 5, 10, 5)]
    [InlineData(10, 10, null, null, "Subtract", 5, 5, 10, 5)]
    [InlineData(10, 10, null, null, "Add", 5, 15, 15, 15)]
    [InlineData(10, 10, null, null, "Subtract", -5, 15, 15, 15)]
    [InlineData(10, 10, null, 12, "Add", 5, 12, 12, 12)]
    [InlineData(10, 10, 8, null, "Subtract", 5, 8, 10, 8)]
    // Sums and differences saturate instead of wrapping; negating the smallest integer terminates.
    [InlineData(Max - 1, 0, null, null, "Add", 5, Max, Max, Max)]
    [InlineData(Max, Max, null, null, "Increment", 0, Max, Max, Max)]
    [InlineData(Min + 1, 0, null, null, "Subtract", 5, Min, 0, Min)]
    [InlineData(Min, 0, null, null, "Decrement", 0, Min, 0, Min)]
    [InlineData(0, 0, null, null, "Add", Min, Min, 0, Min)]
    [InlineData(0, 0, null, null, "Subtract", Min, Max, Max, Max)]
    [InlineData(5, 5, null, null, "Add", Min, Min + 5, 5, Min + 5)]
    [InlineData(5, 5, null, 100, "Subtract", Min, 100, 100, 100)]
    // Set and SetIfGreater clamp; crossed bounds give the upper one.
    [InlineData(0, 0, null, 100, "Set", 500, 100, 100, 100)]
    [InlineData(0, 0, 10, 5, "Set", 7, 5, 5, 5)]
    [InlineData(0, 0, 10, 5, "Set", 0, 5, 5, 5)]
    [InlineData(5, 5, null, null, "SetIfGreater", 5, 5, 5, 0)]
    [InlineData(4, 4, null, null, "SetIfGreater", 5, 5, 5, 1)]
    [InlineData(4, 9, null, null, "SetIfGreater", 5, 5, 9, 1)]
    [InlineData(50, 50, null, 100, "SetIfGreater", 200, 100, 100, 1)]
    [InlineData(100, 100, null, 100, "SetIfGreater", 200, 100, 100, 0)]
    // TrySubtract: the floor is the lower bound, or zero without one.
    [InlineData(7, 7, null, null, "TrySubtract", 10, 7, 7, 0)]
    [InlineData(7, 7, -5, null, "TrySubtract", 10, -3, 7, 1)]
    [InlineData(7, 7, -5, null, "TrySubtract", 13, 7, 7, 0)]
    [InlineData(7, 7, null, null, "TrySubtract", 7, 0, 7, 1)]
    [InlineData(150, 150, null, 100, "TrySubtract", 10, 100, 150, 1)]
    [InlineData(7, 7, null, null, "TrySubtract", -5, 12, 12, 1)]
    [InlineData(0, 0, null, null, "TrySubtract", Min, Max, Max, 1)]
    [InlineData(Min, 0, Min, null, "TrySubtract", 1, Min, 0, 0)]
    [InlineData(-10, 0, null, null, "TrySubtract", Max, -10, 0, 0)]
    // ClampMinZero ignores the bounds.
    [InlineData(-3, 0, -10, null, "ClampMinZero", 0, 0, 0, 0)]
    [InlineData(3, 3, 5, null, "ClampMinZero", 0, 3, 3, 0)]
    public void Operation_stores_clamps_and_raises_the_highest_value_as_the_rules_say(
        int value, int highest, int? min, int? max, string operation, int argument,
        int expectedValue, int expectedHighest, int expectedResult)
    {
        // The initializer sets the state directly and clamps nothing, so a row may start outside
        // its own bounds. The row with 150 under an upper bound of 100 relies on this: taking 10
        // gives 140, which is then stored as 100, while the highest value stays 150. A missing
        // bound leaves its switch off and its number at 0.
        var e = new IntData
        {
            value = value, HighestValue = highest,
            EnableMin = min.HasValue, MinValue = min ?? 0, EnableMax = max.HasValue, MaxValue = max ?? 0,
        };

        // Folds different return types into one int: the arithmetic operations return the value
        // now stored, the bool ones become 1 or 0, and ClampMinZero returns nothing and so reports
        // 0. A row with a misspelt operation throws instead of passing unnoticed.
        int result = operation switch
        {
            "Add" => e.Add(argument),
            "Subtract" => e.Subtract(argument),
            "Increment" => e.Increment(),
            "Decrement" => e.Decrement(),
            "Set" => e.Set(argument),
            "SetIfGreater" => e.SetIfGreater(argument) ? 1 : 0,
            "TrySubtract" => e.TrySubtract(argument) ? 1 : 0,
            "ClampMinZero" => Run(e.ClampMinZero),
            _ => throw new ArgumentException(operation),
        };

        Assert.Equal((expectedValue, expectedHighest, expectedResult), (e.value, e.HighestValue, result));
    }

    /// <summary>
    /// With a lower bound of 10 and an upper bound of 5, the three inputs lie between, below and
    /// above the pair, and each gives 5. The stored 42 shows that Clamp only calculates.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(0, 5)]
    [InlineData(12, 5)]
    public void Clamp_with_crossed_bounds_gives_the_upper_bound_and_changes_nothing(int v, int expected)
    {
        var e = new IntData { value = 42, EnableMin = true, MinValue = 10, EnableMax = true, MaxValue = 5 };
        Assert.Equal(expected, e.Clamp(v));
        Assert.Equal(42, e.value);
    }

    /// <summary>
    /// Writing Value stores 500 despite the bound of 100 and leaves the highest value at 0. Adding
    /// zero is then enough to pull the entry back to 100, since the clamp is applied to the result
    /// even when the amount changes nothing.
    /// </summary>
    [Fact]
    public void The_raw_value_write_ignores_bounds_until_the_next_clamping_operation()
    {
        var e = new IntData { EnableMax = true, MaxValue = 100 };
        e.Value = 500;
        Assert.Equal((500, 0), (e.value, e.HighestValue));
        Assert.Equal(100, e.Add(0));
    }

    /// <summary>
    /// Text is parsed, true counts as 1, and a fraction is rounded rather than cut off, so 2.6
    /// gives 3.
    /// </summary>
    [Theory]
    [InlineData(12, 12)]
    [InlineData("34", 34)]
    [InlineData(2.6f, 3)]
    [InlineData(true, 1)]
    public void ValueAsObject_writes_convert_with_the_general_rules(object variant, int expected)
    {
        var e = new IntData { value = 1, HighestValue = 1 };
        e.ValueAsObject = variant;
        e.HighestValueAsObject = variant;
        // Both properties take the same variant, so value and highest value must convert alike.
        Assert.Equal((expected, expected), (e.value, e.HighestValue));
        Assert.Equal(expected, e.ValueAsObject);
    }

    [Fact]
    public void A_variant_with_no_integer_form_is_reported_and_changes_nothing()
    {
        // Must exist before the write, because the warning is read back from this fixture.
        using var fixture = new DataStoreFixture();
        var e = new IntData { DataName = "Coins", value = 7 };
        e.ValueAsObject = "lots";
        Assert.Equal(7, e.value);
        // Compares the whole message, so rewording the warning means changing this line too.
        Assert.Equal(["[PAVO] 'lots' (String) is not an integer; entry 'Coins' is unchanged."], fixture.Warnings);
    }

    /// <summary>
    /// Lets an operation without a result take part in the switch; the 0 matches the last column of
    /// the ClampMinZero rows.
    /// </summary>
    private static int Run(Action action)
    {
        action();
        return 0;
    }
}
