/*
 * Checks the ranges, the spread and the repeatability of the random generator. Its state is static
 * and shared by all draws, so a test whose result depends on the sequence seeds it first and then
 * gives the same outcome on each run.
 */
namespace EndlessDrive.Engine.Tests;

public class RngTests
{
    // Seeds found once by search: within their first 20 draws the generator gives exactly 0 or exactly 1.
    [Theory]
    [InlineData(472447, 2f)]
    [InlineData(801560, 5f)]
    public void A_float_range_can_give_either_end(int seed, float end)
    {
        Rng.InitState(seed);

        // ToList fixes the draws; a lazy query would draw new numbers for each of the two
        // assertions below.
        var draws = Enumerable.Range(0, 20).Select(_ => Rng.Range(2f, 5f)).ToList();

        Assert.Contains(end, draws);
        Assert.All(draws, d => Assert.InRange(d, 2f, 5f));
    }

    [Fact]
    public void Float_ranges_and_the_plain_value_stay_inside_their_bounds_and_fill_them()
    {
        Rng.InitState(3);

        var values = Enumerable.Range(0, 2000).Select(_ => Rng.value).ToList();
        var ranged = Enumerable.Range(0, 2000).Select(_ => Rng.Range(97f, 103f)).ToList();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.All(ranged, v => Assert.InRange(v, 97f, 103f));
        Assert.InRange(values.Average(), 0.45, 0.55);
        // The outer 0.1 of a range 6 wide should catch about one draw in 60, some 33 of 2000 at
        // each end.
        Assert.True(ranged.Min() < 97.1f && ranged.Max() > 102.9f);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(0, 2)]
    [InlineData(-3, 0)]
    public void An_integer_range_gives_every_value_from_the_lower_bound_up_to_but_not_the_upper(int min, int max)
    {
        Rng.InitState(11);

        var seen = Enumerable.Range(0, 500).Select(_ => Rng.Range(min, max)).Distinct().Order();

        Assert.Equal(Enumerable.Range(min, max - min), seen);
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 3, 5)]
    public void An_empty_integer_range_gives_its_lower_bound(int min, int max, int expected)
    {
        Assert.Equal(expected, Rng.Range(min, max));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        Rng.InitState(99);
        // The list must be filled before the generator is seeded again, or both sequences would be
        // drawn only when compared.
        var first = Enumerable.Range(0, 10).Select(_ => Rng.Range(0f, 100f)).ToList();
        Rng.InitState(99);
        var second = Enumerable.Range(0, 10).Select(_ => Rng.Range(0f, 100f)).ToList();

        Assert.Equal(first, second);
    }
}
