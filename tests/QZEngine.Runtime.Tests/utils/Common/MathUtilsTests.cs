/*
 * Tests the number helpers of MathUtils: powers of two, the greatest common divisor, and texts
 * that hold a number or a range. The text helpers do not read a leading minus alike, so their
 * tables must not be merged.
 */
using Platform.Engine;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class MathUtilsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(1000, 1024)]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    public void The_nearest_power_of_two_is_the_smallest_not_below(int num, int expected) =>
        Assert.Equal(expected, MathUtils.GetNearestPower2(num));

    [Fact]
    public void Every_power_of_two_is_its_own_nearest_and_the_next_number_doubles()
    {
        for (var k = 0; k <= 30; k++)
        {
            Assert.Equal(1 << k, MathUtils.GetNearestPower2(1 << k));
            Assert.True(MathUtils.CheckPow2(1 << k));
            // The bound k < 30 is needed because 2 << 30 overflows int.
            if (k is >= 1 and < 30) Assert.Equal(2 << k, MathUtils.GetNearestPower2((1 << k) + 1));
        }

        // 1 << 30 is the largest power of two an int can hold, so here the result lies below the
        // input.
        Assert.Equal(1 << 30, MathUtils.GetNearestPower2(int.MaxValue));
        Assert.False(MathUtils.CheckPow2(0));
        Assert.False(MathUtils.CheckPow2(6));
        // int.MinValue has a single bit set but is negative, so it does not count as a power of
        // two.
        Assert.False(MathUtils.CheckPow2(int.MinValue));
    }

    /// <summary>
    /// The order of the arguments does not matter for 12 and 18, and a zero or negative second
    /// partner leaves the other number as the result.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(0, 5, 5)]
    [InlineData(7, -3, 7)]
    [InlineData(13, 8, 1)]
    public void The_greatest_common_divisor(int a, int b, int expected) => Assert.Equal(expected, MathUtils.GetGCD(a, b));

    /// <summary>
    /// Minus is a separator here, not a sign: "-3" has an empty left part, which counts as 0, and
    /// so means 0 to 3.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f, 2.5f)]
    [InlineData("1-5", 1f, 5f)]
    [InlineData("1~5", 1f, 5f)]
    [InlineData("-3", 0f, 3f)]
    [InlineData("~4", 0f, 4f)]
    public void Wave_numbers_are_a_number_or_a_random_value_in_their_range(string text, float min, float max)
    {
        // A fixed seed makes the draws the same on each run.
        EngineRandom.InitState(99);
        for (var i = 0; i < 100; i++)
        {
            var value = MathUtils.GetWaveRandomNumber(text);
            Assert.InRange(value, min, max);
            // The integer form rounds, so its bounds are widened to whole numbers: 2.5 may give 2,
            // which lies below the float minimum.
            Assert.InRange(MathUtils.GetWaveRandomNumberInt(text), (int)MathF.Floor(min), (int)MathF.Ceiling(max));
        }
    }

    [Fact]
    public void Empty_wave_texts_give_zero_and_bad_parts_fail()
    {
        Assert.Equal(0f, MathUtils.GetWaveRandomNumber(""));
        Assert.Equal(0f, MathUtils.GetWaveRandomNumber(null));
        // Halves round to the even neighbour: 2.5 goes down to 2 and 3.5 up to 4.
        Assert.Equal(2, MathUtils.GetWaveRandomNumberInt("2.5"));
        Assert.Equal(4, MathUtils.GetWaveRandomNumberInt("3.5"));
        Assert.Throws<FormatException>(() => MathUtils.GetWaveRandomNumber("a~3"));
    }

    /// <summary>
    /// Both ends belong to the range, and a missing start counts as 0. Empty or null text contains
    /// nothing, not even 0.
    /// </summary>
    [Theory]
    [InlineData("3~5", 3, true)]
    [InlineData("3~5", 4, true)]
    [InlineData("3~5", 5, true)]
    [InlineData("3~5", 6, false)]
    [InlineData("3~5", 2, false)]
    [InlineData("7", 7, true)]
    [InlineData("7", 6, false)]
    [InlineData("~2", 0, true)]
    [InlineData("", 0, false)]
    [InlineData(null, 0, false)]
    public void IsBetweenWave_tests_a_range_or_a_single_number(string? text, int test, bool expected) =>
        Assert.Equal(expected, MathUtils.IsBetweenWave(text, test));

    /// <summary>
    /// Empty parts are skipped here, so "-3" gives 3 first and 0 for the missing second number.
    /// Spaces are ignored and a third number is dropped.
    /// </summary>
    [Theory]
    [InlineData("1~5", 1f, 5f)]
    [InlineData(" 2 - 7 ", 2f, 7f)]
    [InlineData("-3", 3f, 0f)]
    [InlineData("4", 4f, 0f)]
    [InlineData("", 0f, 0f)]
    [InlineData("1~2~3", 1f, 2f)]
    public void ParseMinMaxNumber_takes_the_first_two_numbers(string text, float first, float second) =>
        Assert.Equal((first, second), MathUtils.ParseMinMaxNumber(text));
}
