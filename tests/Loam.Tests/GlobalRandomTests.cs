namespace Loam.Tests;

public sealed class GlobalRandomTests
{
    /// <summary>
    /// Runs with neighbouring seeds (--seed 1, 2, 3...) must not start alike: the step from one seed's first draw to
    /// the next seed's spreads over the whole range instead of repeating one value.
    /// </summary>
    [Fact]
    public void NeighbouringSeedsStartUnrelatedSequences()
    {
        const int seeds = 400, bins = 10;
        var counts = new int[bins];
        GlobalRandom.Seed(0);
        var previous = GlobalRandom.Value;
        for (var seed = 1; seed <= seeds; seed++)
        {
            GlobalRandom.Seed(seed);
            var first = GlobalRandom.Value;
            var step = first - previous;
            counts[(int)((step - MathF.Floor(step)) * bins) % bins]++;
            previous = first;
        }
        Assert.All(counts, c => Assert.InRange(c, seeds / bins / 3, seeds / bins * 2));
    }

    [Fact]
    public void OneSeedRepeatsItsDrawsAndStreamsOfOneSeedDiffer()
    {
        GlobalRandom.Seed(42);
        var first = Enumerable.Range(0, 5).Select(_ => GlobalRandom.Value).ToArray();
        GlobalRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => GlobalRandom.Value).ToArray());
        Assert.NotEqual(GlobalRandom.Scramble(42), GlobalRandom.Scramble(42, stream: 1));
        Assert.True(GlobalRandom.Scramble(int.MinValue) >= 0 && GlobalRandom.Scramble(-1, stream: 7) >= 0);
    }
}
