/*
 * Seeds the shared generator before drawing, so each run sees the same numbers, and checks the
 * results against the requested bounds.
 */
using Ferrox.Platform;

namespace Ferrox.Tests.Platform.Core;

public sealed class RngTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    public void Whole_number_draws_include_the_lower_bound_and_exclude_the_upper(int min, int max)
    {
        Rng.Seed(7);
        var seen = new HashSet<int>();
        // With 20000 draws over at most 100 values, a missing value points to the range; (-3, 3)
        // must give exactly -3 to 2.
        for (int i = 0; i < 20000; i++) seen.Add(Rng.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Real_draws_stay_within_both_ends_and_a_seed_replays_the_sequence()
    {
        Rng.Seed(99);
        float[] first = Enumerable.Range(0, 1000).Select(_ => Rng.Range(-2f, 2f)).ToArray();
        Rng.Seed(99);
        float[] again = Enumerable.Range(0, 1000).Select(_ => Rng.Range(-2f, 2f)).ToArray();
        Assert.Equal(first, again);
        Assert.All(first, v => Assert.InRange(v, -2f, 2f));
        // Equal ends leave 5 as the only allowed result.
        Assert.Equal(5f, Rng.Range(5f, 5f));
    }
}
