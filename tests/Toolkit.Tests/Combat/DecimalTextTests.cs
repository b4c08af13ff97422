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
    [InlineData(2.5f, "2.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3f, "-3")]
    [InlineData(1e-7f, "0.0000001")]
    [InlineData(float.NaN, "NaN")]
    public void Numbers_read_as_shown(float value, string text)
    {
        Assert.Equal(text, DecimalText.Shortest(value));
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
}
