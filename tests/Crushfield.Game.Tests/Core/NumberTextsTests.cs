/*
 * Checks the wording of percentages, fractions and gains, and that repeated requests return a kept
 * string.
 */
using Crushfield.Game.Core;

namespace Crushfield.Game.Tests.Core;

public sealed class NumberTextsTests
{
    /// <summary>
    /// The value is not scaled, so 65 and not 0.65 gives 65%, and 1500 gets no group separator.
    /// </summary>
    [Theory]
    [InlineData(65f, "65%")]
    [InlineData(0f, "0%")]
    [InlineData(65.5f, "65.5%")]
    [InlineData(1500f, "1500%")]
    [InlineData(-3f, "-3%")]
    public void Percentages_read_as_the_number_written_out(float value, string expected)
        => Assert.Equal(expected, NumberTexts.Percent(value));

    [Theory]
    [InlineData(3, 20, "3/20")]
    [InlineData(20, 20, "20/20")]
    [InlineData(0, 7, "0/7")]
    [InlineData(25, 20, "25/20")]
    public void Fractions_read_as_count_over_total_whichever_total_came_before(int count, int of, string expected)
    {
        // Another total's row first: the kept row must follow the total asked for.
        _ = NumberTexts.Fraction(1, of + 1);
        Assert.Equal(expected, NumberTexts.Fraction(count, of));
    }

    /// <summary>
    /// Assert.Same compares references, so an equal but newly built string fails.
    /// </summary>
    [Fact]
    public void Texts_shown_again_are_the_same_string_not_a_new_one()
    {
        Assert.Equal("+150", NumberTexts.Gain(150));
        Assert.Same(NumberTexts.Gain(150), NumberTexts.Gain(150));
        Assert.Same(NumberTexts.Percent(40f), NumberTexts.Percent(40f));
        Assert.Same(NumberTexts.Fraction(4, 12), NumberTexts.Fraction(4, 12));
        // For 12000 only the text is checked, not that the string is reused.
        Assert.Equal("+12000", NumberTexts.Gain(12000));
    }
}
