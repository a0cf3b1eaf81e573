/*
 * Tests the seeded random source: its bounds, its repeatability and its even spread. The seeds are
 * fixed, so a run gives the same draws each time and a failure can be repeated. Integer ranges
 * leave out the upper bound, while float ranges include both ends.
 */
namespace Ippon.Engine.Tests;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(1, 2)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Integer_draws_reach_the_lower_bound_and_never_the_upper(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The widest case has ten values, so 2000 draws are ample to meet each one; the last line
        // shows that an empty range returns its lower bound.
        Assert.Equal(max - min, seen.Count);
        Assert.Equal(4, new GameRandom(1).Range(4, 4));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1f, 0.7f)]
    [InlineData(-7.3f, -7.2999f)]
    [InlineData(1e-3f, 12345.678f)]
    [InlineData(2.5f, 0.5f)]
    public void Float_draws_reach_both_bounds_and_stay_between_them(float min, float max)
    {
        // The smallest and largest 32-bit words must give the bounds exactly, also when min is the
        // larger one, as in 2.5 to 0.5.
        Assert.Equal(min, GameRandom.Between(min, max, 0));
        Assert.Equal(max, GameRandom.Between(min, max, uint.MaxValue));
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        var r = new GameRandom(3);
        // Shifting by 8 steps through the words in units of 256, or 2^-24 of the full range, about
        // the precision of a float, where rounding could push a result past a bound.
        for (uint k = 0; k < 20000; k++)
        {
            // The words next to both ends, and random ones.
            foreach (var bits in new[] { k << 8, uint.MaxValue - (k << 8), r.NextUInt() })
                Assert.InRange(GameRandom.Between(min, max, bits), lo, hi);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_others()
    {
        static List<float> Draws(int seed)
        {
            var r = new GameRandom(seed);
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f)).ToList();
        }
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
        var again = new GameRandom(99);
        again.Range(0, 10);
        again.Reseed(42);
        // The draw made with seed 99 must leave no trace: after Reseed the first draw equals that
        // of a new source with seed 42.
        Assert.Equal(Draws(42)[0], again.Range(0, 1000));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(0)]
    [InlineData(-7)]
    public void Draws_spread_evenly_over_the_range_for_any_seed(int seed)
    {
        // Eight choices (an opponent's next move) and ten bands of a float draw, 8,000 draws each:
        // every one comes up about as often as the others.
        var r = new GameRandom(seed);
        var moves = new int[8];
        var bands = new int[10];
        long before = r.Draws;
        for (int i = 0; i < 8000; i++)
        {
            moves[r.Range(0, 8)]++;
            float f = r.Range(2f, 7f);
            // Each band is 0.5 wide; a draw of exactly 7 would give index 10, so Min puts it into
            // the last band.
            bands[Math.Min(9, (int)((f - 2f) / 0.5f))]++;
        }
        // With 8000 draws a move is expected 1000 times and a band 800 times; the margin of 150 is
        // more than five standard deviations.
        Assert.All(moves, n => Assert.InRange(n, 850, 1150));
        Assert.All(bands, n => Assert.InRange(n, 650, 950));
        // Both kinds of Range use up one draw per call, so 8000 rounds add 16000.
        Assert.Equal(before + 16000, r.Draws);
    }
}
