/*
 * Pins the edge cases of MathX's rounding, wrapping, angle and random helpers. Its two roundings
 * treat halves differently: FormatWhole moves them away from zero, while Round goes to the even
 * neighbour.
 */
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class NumberTests
{
    /// <summary>
    /// 6.5 is the telling case, since rounding to even would print "06". -0.4 rounds to negative
    /// zero, which must print without its sign.
    /// </summary>
    [Theory]
    [InlineData(7.0, "07")]
    [InlineData(-7.0, "-07")]
    [InlineData(123.0, "123")]
    [InlineData(0.0, "00")]
    [InlineData(7.5, "08")]
    [InlineData(6.5, "07")]
    [InlineData(-7.5, "-08")]
    [InlineData(59.6, "60")]
    [InlineData(-0.4, "00")]
    [InlineData(-1.2, "-01")]
    public void Whole_number_formatting_rounds_halves_away_from_zero_and_drops_the_sign_of_zero(double value, string expected)
    {
        Assert.Equal(expected, MathX.FormatWhole(value, "00"));
    }

    [Fact]
    public void Negative_zero_prints_without_a_sign()
    {
        Assert.Equal("00", MathX.FormatWhole(-0.0, "00"));
        Assert.Equal("00", MathX.FormatWhole(-0.0f, "00"));
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(12.5f, 12f)]
    [InlineData(37.5f, 38f)]
    public void Round_takes_halves_to_the_even_neighbour(float value, float expected) => Assert.Equal(expected, MathX.Round(value));

    [Fact]
    public void Integer_placeholder_formats_print_the_same_under_the_invariant_culture()
    {
        // Comes first because 1.5f.ToString() follows the current culture and could print a
        // decimal comma.
        ProgramStart.UseInvariantCulture();
        Assert.Equal("07", string.Format("{0:00}", 7));
        Assert.Equal("-07", string.Format("{0:00}", -7));
        Assert.Equal("1.5", 1.5f.ToString());
    }

    /// <summary>
    /// A value equal to the length wraps to 0, so the length itself is not in the result's range.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 3f, 2.5f)]
    [InlineData(7f, 3f, 1f)]
    [InlineData(3f, 3f, 0f)]
    public void Repeat_wraps_into_its_length(float t, float length, float expected) =>
        Assert.Equal(expected, MathX.Repeat(t, length), 5);

    /// <summary>
    /// A half turn comes out as +180 whichever way it is given.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    public void AngleDelta_is_the_shortest_signed_turn(float from, float to, float expected) =>
        Assert.Equal(expected, MathX.AngleDelta(from, to), 4);

    [Fact]
    public void RandomInt_leaves_out_its_maximum_and_gives_min_when_equal()
    {
        // With 500 draws from three values, the chance of missing one is negligible.
        var seen = Enumerable.Range(0, 500).Select(_ => MathX.RandomInt(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Equal(5, MathX.RandomInt(5, 5));
    }
}
