/*
 * Checks the random source through its static lattice mapping, its seeded instance draws and its
 * integer bounds. The mapping is tested at chosen indexes without a generator. The draw tests
 * compare two generators call by call, so both must make the same calls in the same order.
 */
namespace Playcare.Platform.Tests.Random;

public class GameRandomTests
{
    // The last two pairs are where min + (max − min) rounds past max in float32.
    [Theory]
    [InlineData(1.5f, 2f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.7f, 0.1f)]
    [InlineData(-1.1f, 3.3f)]
    [InlineData(2f, -3f)]
    public void The_lattice_reaches_both_ends_exactly_and_never_leaves_the_range(float min, float max)
    {
        Assert.Equal(min, GameRandom.OnLattice(0, min, max));
        Assert.Equal(max, GameRandom.OnLattice(GameRandom.Lattice, min, max));

        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        var previous = min;
        foreach (var k in new[] { 1, 2, GameRandom.Lattice / 2, GameRandom.Lattice - 2, GameRandom.Lattice - 1, GameRandom.Lattice })
        {
            var v = GameRandom.OnLattice(k, min, max);
            Assert.InRange(v, lo, hi);
            // A pair given high to low, such as 2 and -3, must fall as k grows, so the direction
            // of the check follows the pair.
            Assert.True(min <= max ? v >= previous : v <= previous, $"monotone at k = {k}");
            previous = v;
        }
        Assert.Equal(min + ((max - min) * 0.5f), GameRandom.OnLattice(GameRandom.Lattice / 2, min, max));
    }

    [Fact]
    public void Seeded_draws_repeat_and_stay_in_their_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(7);
        // Reseeding must discard the state from seed 7, or b would not match a fresh generator
        // seeded with 42.
        b.Reseed(42);
        for (var i = 0; i < 2000; i++)
        {
            var f = a.Range(1.5f, 2f);
            Assert.Equal(f, b.Range(1.5f, 2f));
            Assert.InRange(f, 1.5f, 2f);
            Assert.InRange(a.Value(), 0f, 1f);
            // The result is dropped, but the draw keeps b level with a for the comparisons that
            // follow.
            b.Value();

            var n = a.Below(3);
            Assert.Equal(n, b.Below(3));
            Assert.InRange(n, 0, 2);
            var r = a.Range(-2, 2);
            Assert.Equal(r, b.Range(-2, 2));
            Assert.InRange(r, -2, 1);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void Below_a_count_of_zero_or_less_is_zero(int count) => Assert.Equal(0, new GameRandom(1).Below(count));

    /// <summary>
    /// An empty or reversed range gives min. The last two widths, 4294967295 and 2147483657, do not
    /// fit in an int, so only the bounds are checked there.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(int.MinValue, int.MaxValue, null)]
    [InlineData(-10, int.MaxValue, null)]
    public void Int_ranges_exclude_the_maximum_even_at_the_extremes(int min, int max, int? only)
    {
        var rng = new GameRandom(3);
        for (var i = 0; i < 200; i++)
        {
            var v = rng.Range(min, max);
            if (only is { } o)
            {
                Assert.Equal(o, v);
            }
            else
            {
                Assert.True(v >= min && v < max);
            }
        }
    }
}
