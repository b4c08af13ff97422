using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

public class FloatDataTests
{
    [Theory]
    // With a lower bound, a result up to EPS below it lands on it; further below fails.
    [InlineData(3f, 2f, "TrySubtract", 1.0000005f, 2f, 3f, true)]
    [InlineData(3f, 2f, "TrySubtract", 1.00001f, 3f, 3f, false)]
    [InlineData(3f, 2f, "TrySubtract", 1f, 2f, 3f, true)]
    // Without one the floor is minus EPS, and a result just below zero is kept as it is.
    [InlineData(1f, null, "TrySubtract", 1.0000005f, 1f - 1.0000005f, 3f, true)]
    [InlineData(1f, null, "TrySubtract", 1.00001f, 1f, 3f, false)]
    [InlineData(1f, null, "TrySubtract", -0.5f, 1.5f, 3f, true)]
    // The highest value rises only past EPS.
    [InlineData(0f, null, "Set", 3.0000005f, 3.0000005f, 3f, true)]
    [InlineData(0f, null, "Set", 3.1f, 3.1f, 3.1f, true)]
    [InlineData(3f, null, "Add", -0.5f, 2.5f, 3f, true)]
    [InlineData(3f, null, "Subtract", -0.5f, 3.5f, 3.5f, true)]
    // SetIfGreater needs more than EPS above the current value.
    [InlineData(1f, null, "SetIfGreater", 1.0000005f, 1f, 3f, false)]
    [InlineData(1f, null, "SetIfGreater", 1.5f, 1.5f, 3f, true)]
    [InlineData(1f, null, "SetIfGreater", 4f, 4f, 4f, true)]
    [InlineData(-2f, -10f, "ClampMinZero", 0f, 0f, 3f, true)]
    public void Operation_allows_for_rounding_noise_as_the_rules_say(
        float value, float? min, string operation, float argument, float expectedValue, float expectedHighest, bool expectedResult)
    {
        var e = new FloatData { value = value, HighestValue = 3f, EnableMin = min.HasValue, MinValue = min ?? 0f };

        bool result = operation switch
        {
            "TrySubtract" => e.TrySubtract(argument),
            "SetIfGreater" => e.SetIfGreater(argument),
            "Set" => Run(() => e.Set(argument)),
            "Add" => Run(() => e.Add(argument)),
            "Subtract" => Run(() => e.Subtract(argument)),
            "ClampMinZero" => Run(e.ClampMinZero),
            _ => throw new ArgumentException(operation),
        };

        Assert.Equal((expectedValue, expectedHighest, expectedResult), (e.value, e.HighestValue, result));
    }

    [Fact]
    public void A_payment_landing_just_below_the_lower_bound_is_stored_as_exactly_the_bound()
    {
        var e = new FloatData { value = 3f, EnableMin = true, MinValue = 2f };
        float a = 1.0000005f;
        Assert.InRange(3f - a, 2f - FloatData.EPS, 1.9999999f); // the subtraction really lands below 2

        Assert.True(e.TrySubtract(a));
        Assert.Equal(2f, e.value);
    }

    [Theory]
    [InlineData(7f, 5f)]
    [InlineData(0f, 5f)]
    public void Clamp_with_crossed_bounds_gives_the_upper_bound(float v, float expected)
    {
        var e = new FloatData { EnableMin = true, MinValue = 10f, EnableMax = true, MaxValue = 5f };
        Assert.Equal(expected, e.Clamp(v));
    }

    private static bool Run(Action action)
    {
        action();
        return true;
    }
}
