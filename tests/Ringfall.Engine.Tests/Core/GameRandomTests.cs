/*
 * Draws long runs from seeded GameRandom instances and checks their bounds, the handling of equal
 * or reversed bounds, and that a seed fixes the sequence. The seeds are constants, so a failure
 * repeats on the next run.
 */
namespace Ringfall.Engine.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 6)]
    [InlineData(111111, 999999)]
    [InlineData(-5, 5)]
    public void Integer_draws_stay_in_low_inclusive_high_exclusive_and_reach_both_ends(int low, int high)
    {
        var rng = new GameRandom(7);
        int min = int.MaxValue, max = int.MinValue;
        for (var i = 0; i < 200_000; i++)
        {
            var v = rng.Range(low, high);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        Assert.True(min >= low && max <= high - 1, $"[{min}, {max}]");
        // Reaching both ends is asked only of narrow ranges. 111111 to 999999 holds 888,888
        // values, more than the 200,000 draws, so its ends may well be missed.
        if (high - low <= 10)
        {
            Assert.Equal(low, min);
            Assert.Equal(high - 1, max);
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void Integer_draw_with_equal_or_reversed_bounds_is_low(int low, int high) =>
        Assert.Equal(low, new GameRandom(1).Range(low, high));

    [Fact]
    public void Float_draws_include_both_bounds()
    {
        var rng = new GameRandom(3);
        for (var i = 0; i < 100_000; i++)
        {
            Assert.InRange(rng.Range(-2f, 2f), -2f, 2f);
        }
        // A range of no width gives its one value exactly.
        Assert.Equal(1.5f, rng.Range(1.5f, 1.5f));
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray();
        // A neighbouring seed must already give a different sequence.
        var sc = Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
    }
}
