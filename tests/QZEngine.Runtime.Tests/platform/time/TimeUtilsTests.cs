/*
 * Checks the TimeUtils helpers that find day starts, turn durations into texts, convert between
 * DateTime and epoch numbers, and split the time since an origin into parts. Most take their input
 * as arguments. Those that need the present moment or the device's zone read the static
 * TimeUtils.Clock, so tests of them install a FakeTimeProvider before calling. The integer and
 * double overloads of FormatSeconds treat negative input differently, which several cases here pin
 * down.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class TimeUtilsTests : EngineServicesFixture
{
    /// <summary>
    /// The whole-day count is cut towards zero before the day offset is added: 1741177800 / 86400
    /// gives 20152, and 20152 × 86400 is 1741132800. For the same reason -1 belongs to day 0 and
    /// -86401 to day -1.
    /// </summary>
    [Theory]
    [InlineData(86399, 0, 0)]
    [InlineData(86400, 0, 86400)]
    [InlineData(100, 1, 86400)]
    [InlineData(0, -1, -86400)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(-86401, 0, -86400)]
    [InlineData(1741177800, 0, 1741132800)]
    public void Day_start_truncates_the_day_towards_zero(long seconds, int day, long expected) =>
        Assert.Equal(expected, TimeUtils.GetDayStart(seconds, day));

    /// <summary>
    /// A negative integer shows as zero. The largest int splits into 24855 days and 11647 seconds,
    /// which is 03:14:07.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(int.MinValue, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "1d 00:00:00")]
    [InlineData(90061, "1d 01:01:01")]
    [InlineData(864000 + 3600, "10d 01:00:00")]
    [InlineData(int.MaxValue, "24855d 03:14:07")]
    public void Whole_seconds_format_as_a_clock_with_days_from_one_day_on(int seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.FormatSeconds(seconds));

    /// <summary>
    /// Here the sign is dropped instead: -90061.9 shows as 90061 seconds. NaN shows as zero, and
    /// 4.5e12 shows that the days may go beyond the int range.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00:00")]
    [InlineData(0.999, "00:00:00")]
    [InlineData(86399.99, "23:59:59")]
    [InlineData(86400.0, "1d 00:00:00")]
    [InlineData(-5.0, "00:00:05")]
    [InlineData(-90061.9, "1d 01:01:01")]
    [InlineData(double.NaN, "00:00:00")]
    [InlineData(4.5e12, "52083333d 08:00:00")]
    public void Fractional_seconds_drop_the_fraction_and_show_a_negative_by_its_magnitude(double seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.FormatSeconds(seconds));

    [Fact]
    public void Humanized_texts_take_the_fractional_form()
    {
        // The result tells which form is used: the integer FormatSeconds would give 00:00:00 for
        // -5.
        Assert.Equal("00:00:05", TimeUtils.HumanizeTimeString(-5));
        Assert.Equal("1d 01:01:01", TimeUtils.HumanizeTimeString(90061));
        Assert.Equal("1d 01:01:01", TimeUtils.HumanizeTimeString(new TimeSpan(1, 1, 1, 1, 500)));
    }

    /// <summary>
    /// The largest unit is cut, not rounded, and the remainder is lost: 90000 seconds is 25 hours
    /// but shows 1d. Minutes are the smallest unit, so zero reads 0min.
    /// </summary>
    [Theory]
    [InlineData(0, "0min")]
    [InlineData(150, "2min")]
    [InlineData(3599, "59min")]
    [InlineData(3600, "1h")]
    [InlineData(86399, "23h")]
    [InlineData(86400, "1d")]
    [InlineData(90000, "1d")]
    [InlineData(864000, "10d")]
    public void Short_texts_show_the_largest_part(int seconds, string expected)
    {
        Assert.Equal(expected, TimeUtils.ShortSeconds(seconds));
        // The cast selects the double overload, which must agree with the integer one on whole
        // seconds.
        Assert.Equal(expected, TimeUtils.ShortSeconds((double)seconds));
    }

    [Fact]
    public void Short_texts_of_a_fraction_below_a_threshold_stay_below_it()
    {
        // Rounding first would make this 3600 seconds and show 1h.
        Assert.Equal("59min", TimeUtils.ShortSeconds(3599.9));
        Assert.Equal("23h", TimeUtils.ShortSeconds(86399.9));
    }

    [Fact]
    public void Epoch_conversions_are_exact_at_and_around_the_epoch()
    {
        Assert.Equal(0, TimeUtils.GetUtcMilliseconds(DateTime.UnixEpoch));
        // 15000 ticks of 100 ns are 1.5 ms, so the fraction and the sign both survive.
        Assert.Equal(-1.5, TimeUtils.GetUtcMilliseconds(DateTime.UnixEpoch.AddTicks(-15000)), 9);
        Assert.Equal(1e9, TimeUtils.GetUtcSeconds(new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc)));
        // An unspecified time is taken as UTC; a local one is converted.
        Assert.Equal(1e9, TimeUtils.GetUtcSeconds(new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Unspecified)));
        var local = new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(1e9, TimeUtils.GetUtcSeconds(local));
    }

    [Fact]
    public void Date_times_by_epoch_numbers_honour_the_zone()
    {
        // The second argument is a zone in hours. DateTime equality ignores Kind, so these lines
        // compare only the calendar values.
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), TimeUtils.GetDateTimeByUtcMilliseconds(0, 8));
        Assert.Equal(new DateTime(1969, 12, 31, 23, 59, 59, 999), TimeUtils.GetDateTimeByUtcMilliseconds(-1, 0));
        // Fractional zones count: the epoch less five and a half hours is 18:30 on the day before.
        Assert.Equal(new DateTime(1969, 12, 31, 18, 30, 0), TimeUtils.GetDateTimeByUtcSeconds(0, -5.5f));
        Assert.Equal(new DateTime(2025, 3, 5, 12, 30, 0), TimeUtils.GetDateTimeByUtcSeconds(1741177800.0, 0));
    }

    [Fact]
    public void Time_stamps_format_in_utc_or_in_the_device_zone()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        // A custom zone makes the local text independent of the zone of the machine that runs the
        // test.
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8"));
        TimeUtils.Clock = clock;

        Assert.Equal("1970-01-01 00:00:00", TimeUtils.TimeStampFormat(0, "yyyy-MM-dd HH:mm:ss"));
        Assert.Equal("1970-01-01 08:00:00", TimeUtils.TimeStampLocalFormat(0, "yyyy-MM-dd HH:mm:ss"));
        Assert.Equal("1969/12/31 23:59", TimeUtils.TimeStampFormat(-60, "yyyy/MM/dd HH:mm"));
    }

    [Fact]
    public void Deltas_from_an_origin_answer_parts_not_totals()
    {
        var now = new DateTimeOffset(2025, 3, 5, 12, 0, 0, TimeSpan.Zero);
        TimeUtils.Clock = new FakeTimeProvider(now);
        // The origin lies 3 days, 2 hours, 5 minutes and 30 seconds back. The hours must therefore
        // read 2 and not 74, and the minutes 5 and not 4445.
        var origin = now.UtcDateTime - new TimeSpan(3, 2, 5, 30);

        Assert.Equal(3, TimeUtils.GetDeltaDay(origin));
        Assert.Equal(2, TimeUtils.GetDeltaHours(origin));
        Assert.Equal(5, TimeUtils.GetDeltaMinutes(origin));
        // 1741176000 / 86400 is 20152.5, and the half day is dropped.
        Assert.Equal(20152, TimeUtils.GetUtcDay());
        Assert.Equal(1741176000.0, TimeUtils.GetUtcSeconds());
        Assert.Equal(1741176000000.0, TimeUtils.GetUtcMilliseconds());
    }
}
