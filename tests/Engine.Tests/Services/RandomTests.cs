/*
 * Checks the range rules of the seeded generator and how strictly the fake follows its script. The
 * seeds are fixed, so the many-draw loops give the same result on every run.
 */
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class RandomTests
{
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(0, int.MinValue)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(10, 11)]
    public void Integer_draws_cover_the_range_without_reaching_the_top(int min, int max)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++) seen.Add(random.Range(min, max));
        // The second argument of Enumerable.Range is a count: -3 to 4 expects the seven values -3
        // to 3, each drawn at least once.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void Extreme_ranges_stay_in_bounds_and_floats_stay_in_zero_to_one()
    {
        var random = new SeededRandom(11);
        for (int i = 0; i < 10_000; i++)
        {
            // The width of this range, 4294967295, does not fit in an int.
            int wide = random.Range(int.MinValue, int.MaxValue);
            Assert.True(wide < int.MaxValue);
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
        }
    }

    [Fact]
    public void A_seed_gives_the_same_sequence_and_different_seeds_differ()
    {
        int[] Draw(int seed) { var r = new SeededRandom(seed); return Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray(); }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void The_fake_returns_queued_draws_and_rejects_ones_that_do_not_fit()
    {
        var random = new FakeRandom();
        random.QueueInts(2, 9);
        random.QueueValues(0.25f);
        Assert.Equal(2, random.Range(0, 3));
        Assert.Equal(0.25f, random.Value);
        // The queued 9 lies outside 0 to 2, so it is refused rather than clamped; the call is
        // still recorded in IntRanges.
        Assert.Throws<InvalidOperationException>(() => random.Range(0, 3));
        Assert.Equal([(0, 3), (0, 3)], random.IntRanges);
    }
}
