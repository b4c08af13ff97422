namespace Pavo.Engine.Tests.Physics;

public class PairIndexTests
{
    // Random adds, updates and removals checked against a dictionary, with keys drawn from a
    // small range so that runs of neighbouring keys, wrap-around and shifting back all happen.
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 600)]
    [InlineData(3, 5000)]
    public void Agrees_with_a_dictionary_through_adds_and_removals(int seed, int keyRange)
    {
        var random = new Random(seed);
        var index = new PairIndex();
        var reference = new Dictionary<ulong, int>();
        for (int step = 0; step < 40_000; step++)
        {
            ulong key = ((ulong)(uint)random.Next(1, 40) << 32) | (uint)random.Next(1, keyRange);
            if (random.Next(3) == 0)
            {
                index.Remove(key);
                reference.Remove(key);
                continue;
            }
            ref int value = ref index.GetOrAdd(key, out bool found);
            Assert.Equal(reference.TryGetValue(key, out int expected), found);
            if (found)
                Assert.Equal(expected, value);
            value = step;
            reference[key] = step;
        }
        Assert.Equal(reference.Count, index.Count);
        foreach (var (key, expected) in reference)
        {
            Assert.True(index.GetOrAdd(key, out _) == expected);
        }
    }
}
