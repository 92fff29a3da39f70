/*
 * Pins the text that NumberUtils produces for players' eyes: Humanize shortens a number to one
 * decimal and a unit letter, and FormatNumberThousands puts a comma between groups of three
 * digits. Tables cover the edges where the output changes shape, and one test changes the thread
 * culture to show that neither method depends on it.
 */
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class NumberUtilsTests
{
    /// <summary>
    /// The unit is chosen before rounding: 999999 is below a million, so it is divided by 1000 and
    /// 999.999 rounds to 1000.0K. G is the last unit, so larger values just grow in front of it,
    /// and negative numbers stay unshortened.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(999d, "999")]
    [InlineData(999.5d, "999.5")]
    [InlineData(-5000d, "-5000")]
    [InlineData(1000d, "1.0K")]
    [InlineData(1500d, "1.5K")]
    [InlineData(1050d, "1.1K")]
    [InlineData(999999d, "1000.0K")]
    [InlineData(1e6, "1.0M")]
    [InlineData(2.5e9, "2.5B")]
    [InlineData(3e12, "3.0G")]
    [InlineData(1e15, "1000.0G")]
    [InlineData(2.5e18, "2500000.0G")]
    public void Humanize_at_the_unit_edges(double number, string expected)
    {
        Assert.Equal(expected, NumberUtils.Humanize(number));
    }

    [Fact]
    public void Humanize_of_integers_and_floats_follows_the_same_steps()
    {
        // The integer limits are scaled the same way: 2147483647 / 1e9 gives 2.1B, and
        // long.MaxValue / 1e12 gives 9223372.0G.
        Assert.Equal("999", NumberUtils.Humanize(999));
        Assert.Equal("2.1B", NumberUtils.Humanize(int.MaxValue));
        Assert.Equal("9223372.0G", NumberUtils.Humanize(long.MaxValue));
        Assert.Equal("1.5K", NumberUtils.Humanize(1500f));
        Assert.Equal("999.9", NumberUtils.Humanize(999.9f));
    }

    [Fact]
    public void Humanize_ignores_the_thread_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // French formatting uses a decimal comma and a different group separator, so a
        // culture-dependent format would change both results. The finally block restores the
        // culture for later work on this thread.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            Assert.Equal("1.5K", NumberUtils.Humanize(1500d));
            Assert.Equal("1,234", NumberUtils.FormatNumberThousands(1234));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// long.MinValue has no positive counterpart in a long, so an implementation that negates first
    /// would break on that row.
    /// </summary>
    [Theory]
    [InlineData(-1234567L, "-1,234,567")]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    public void FormatNumberThousands_groups_by_three(long number, string expected) =>
        Assert.Equal(expected, NumberUtils.FormatNumberThousands(number));
}
