/*
 * Checks that DecimalText.Shortest writes floats as plain decimal text without an exponent, and
 * that numbers shown before or made ahead by Prepare come back without allocating.
 */
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

public class DecimalTextTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(37f, "37")]
    [InlineData(1023f, "1023")]
    [InlineData(1024f, "1024")]
    [InlineData(9999f, "9999")]
    [InlineData(10000f, "10000")]
    [InlineData(2.5f, "2.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3f, "-3")]
    [InlineData(1e-7f, "0.0000001")]
    [InlineData(float.NaN, "NaN")]
    public void Numbers_read_as_shown(float value, string text)
    {
        Assert.Equal(text, DecimalText.Shortest(value));
        // The repeat takes the path for a number already shown, which must give the same text as
        // the first call.
        Assert.Equal(text, DecimalText.Shortest(value));
    }

    [Theory]
    [InlineData(412f)]
    [InlineData(2900f)]
    [InlineData(7.5f)]
    public void A_number_shown_again_allocates_nothing(float value)
    {
        var first = DecimalText.Shortest(value);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = DecimalText.Shortest(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
    }

    [Fact]
    public void A_bars_numbers_made_ahead_are_shown_without_making_them()
    {
        // NaN and a negative maximum must pass through Prepare without throwing.
        DecimalText.Prepare(float.NaN);
        DecimalText.Prepare(-5f);
        DecimalText.Prepare(4321.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 4321 itself was not prepared: it lies below 4321.5, so Prepare has to cover whole
        // numbers under its argument.
        var shown = DecimalText.Shortest(4321f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("4321", shown);
    }
}
