/*
 * Checks the integer and the float range: bounds stay in order whatever is written, and random
 * draws respect them. The same edits run on both types, but draws are tested apart, since the
 * integer range leaves out its upper bound while the float one is held to a closed interval.
 */
using Pavo.Engine;
using Pavo.Toolkit.Spawn;

namespace Pavo.Toolkit.Tests.Spawn;

public class RangeTests
{
    public enum Edit { None, SetMin, SetMax }

    /// <summary>
    /// A bound written past the other one is not clamped; the two trade places. Min = 7 on 2..5
    /// gives 5..7, and Max = 1 gives 1..2.
    /// </summary>
    public static TheoryData<int, int, Edit, int, int, int> IntCases => new()
    {
        // built from, edit, value, expected Min, expected Max
        { 5, 2, Edit.None, 0, 2, 5 },
        { 2, 5, Edit.SetMin, 7, 5, 7 },
        { 2, 5, Edit.SetMax, 1, 1, 2 },
        { 2, 5, Edit.SetMin, 3, 3, 5 },
        { 2, 5, Edit.SetMax, 4, 2, 4 },
        { 2, 5, Edit.SetMin, 5, 5, 5 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Bounds_stay_ordered_whatever_is_written(int a, int b, Edit edit, int value, int min, int max)
    {
        var r = new PAVORangeInt(a, b);
        var f = new PAVORange(a, b);
        switch (edit)
        {
            case Edit.SetMin: r.Min = value; f.Min = value; break;
            case Edit.SetMax: r.Max = value; f.Max = value; break;
        }
        Assert.Equal((min, max), (r.Min, r.Max));
        Assert.Equal(((float)min, (float)max), (f.Min, f.Max));
    }

    [Theory]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(3, 4, new[] { 3 })]
    [InlineData(2, 5, new[] { 2, 3, 4 })]
    [InlineData(-2, 1, new[] { -2, -1, 0 })]
    public void Integer_draws_exclude_the_upper_bound_unless_the_bounds_are_equal(int min, int max, int[] expected)
    {
        using var host = new HeadlessHost(seed: 7);
        var range = new PAVORangeInt(min, max);
        var seen = new SortedSet<int>();
        // With at most three possible values, 400 draws make a missed one practically impossible,
        // so the set can be compared exactly.
        for (int i = 0; i < 400; i++)
            seen.Add(range.GetRandomValue());
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Float_draws_stay_inside_the_closed_interval_and_leave_the_record_unchanged()
    {
        using var host = new HeadlessHost(seed: 3);
        // Given in reverse, so the draws also depend on the constructor having ordered the bounds.
        var range = new PAVORange(1.5f, -0.5f);
        var before = range;
        for (int i = 0; i < 1000; i++)
            Assert.InRange(range.GetRandomValue(), -0.5f, 1.5f);
        Assert.Equal(before, range);
        Assert.Equal(1f, new PAVORange(1f, 1f).GetRandomValue());
    }
}
