/*
 * Checks the seeded random generator and the static GameRandom front end that draws from a current
 * source. Determinism is tested by running two equally seeded sources in step and by comparing
 * against fixed draws. Range and geometry tests draw many samples from fixed seeds, so a failure
 * repeats on each run.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Math;

public class RandomSourceTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var first = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            float v = a.Range(-10f, 10f);
            Assert.Equal(v, b.Range(-10f, 10f));
            // Both sources must make the same calls in the same order, because each draw advances
            // the state that the next one reads.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            first.Add(v);
        }
        a.Reseed(1234);
        Assert.Equal(first[0], a.Range(-10f, 10f));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Fact]
    public void Seeded_sequence_never_changes()
    {
        // Worked out independently from the published xoshiro128** and splitmix32 steps; seeded
        // content (spawn layouts, replays) depends on these staying put.
        var random = new RandomSource(42);
        // Array initialisers run left to right, so the elements are the first three draws in
        // order.
        uint[] draws = { random.NextUInt(), random.NextUInt(), random.NextUInt() };
        Assert.Equal(new uint[] { 2837322924u, 544945897u, 479756282u }, draws);
    }

    /// <summary>
    /// The last row spans more than int.MaxValue values, so a span computed in int would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_draws_stay_below_the_upper_bound_and_cover_the_range(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Coverage is checked only for narrow ranges: 20000 draws over at most 10 values should
        // hit each one. The subtraction is done in long because the widest row overflows int.
        if ((long)max - min <= 10)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    /// <summary>
    /// An upper bound equal to or below the lower one is not an error; the draw gives min.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Empty_integer_range_returns_the_lower_bound(int min, int max)
    {
        Assert.Equal(min, new RandomSource(3).Range(min, max));
    }

    [Fact]
    public void Float_draws_include_both_ends()
    {
        // The extreme raw values map exactly to 0 and 1, so the upper end can be drawn, unlike in
        // the integer overload.
        Assert.Equal(0f, RandomSource.ToUnitInclusive(0u));
        Assert.Equal(1f, RandomSource.ToUnitInclusive(uint.MaxValue));
        Assert.Equal(5f, new RandomSource(1).Range(5f, 5f));

        var random = new RandomSource(99);
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(random.Range(0.1f, 0.3f), 0.1f, 0.3f);
            // The ends may come in reverse order; results still lie between them.
            Assert.InRange(random.Range(3f, -2f), -2f, 3f);
            Assert.InRange(random.Value, 0f, 1f);
        }
    }

    [Fact]
    public void Geometric_draws_land_where_they_should()
    {
        var random = new RandomSource(5);
        Vector3 meanOnSphere = Vector3.Zero;
        for (int i = 0; i < 4000; i++)
        {
            Assert.True(random.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(random.InsideUnitCircle.LengthSquared() <= 1f);
            Vector3 on = random.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 4);
            meanOnSphere += on / 4000f;
            Assert.Equal(1f, random.Rotation.Length(), 4);
        }
        // The mean of 4000 even directions has a typical length near 1/√4000, about 0.016, so 0.05
        // leaves room for chance.
        Assert.True(meanOnSphere.Length() < 0.05f); // no bias toward one side
    }

    [Fact]
    public void GameRandom_draws_from_the_current_source()
    {
        var previous = GameRandom.Current;
        try
        {
            // InitState must override this seed of 0, as the expected values come from seed 77.
            GameRandom.Current = new RandomSource(0);
            GameRandom.InitState(77);
            var expected = new RandomSource(77);
            Assert.Equal(expected.Range(0, 1000), GameRandom.Range(0, 1000));
            Assert.Equal(expected.Value, GameRandom.Value);
        }
        finally
        {
            // Current is static and outlives the test, so it is put back even when an assertion
            // throws.
            GameRandom.Current = previous;
        }
    }
}
