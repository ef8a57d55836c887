/*
 * Pins down what callers may rely on from SharedRandom: a seed fixes the sequence, integer ranges
 * leave out their upper bound, real ranges stay inside both ends, and Draws counts the calls.
 */
using Delvora.Platform;

namespace Delvora.Tests.Platform;

public class SharedRandomTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new SharedRandom(42);
        // A different first seed shows that InitState replaces the state completely.
        var b = new SharedRandom(7);
        b.InitState(42);
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.Equal(100, a.Draws);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_the_lower(int min, int max)
    {
        var r = new SharedRandom(1);
        var seen = new HashSet<int>();
        // The widest case has seven values, -3 to 3, so 2000 draws all but surely meet each one,
        // and the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Real_ranges_stay_within_both_ends()
    {
        var r = new SharedRandom(3);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(r.value, 0f, 1f);
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
        }
    }

    [Fact]
    public void An_empty_integer_range_returns_its_lower_bound_and_still_counts_a_draw()
    {
        var r = new SharedRandom(9);
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(1, r.Draws);
    }
}
