/*
 * Checks CSTimeServices, which reads a local clock from a TimeProvider and gets server time by
 * adding a millisecond offset. Tests that need exact numbers freeze the clock with
 * FakeTimeProvider and set the offset through FixNow or TimeDiff. Seconds drop their fraction
 * towards zero, while the start of a day follows the calendar, and the two differ before the
 * epoch. Frame values are compared with the engine's Time after driven frames.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Engine;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class CSTimeServicesTests : EngineServicesFixture
{
    private static readonly DateTimeOffset s_epoch = DateTimeOffset.UnixEpoch;

    private static CSTimeServices At(DateTimeOffset now) => new(new FakeTimeProvider(now));

    [Theory]
    [InlineData(5000, 5)]
    [InlineData(-5000, -5)]
    [InlineData(0, 0)]
    public void The_offset_moves_server_time_by_its_milliseconds(long diff, long seconds)
    {
        var time = At(new DateTimeOffset(2025, 3, 5, 12, 0, 0, TimeSpan.Zero));
        time.FixNow(diff);

        // Exact equality holds because the fake clock does not advance between the two reads.
        Assert.Equal(diff, time.ServerNow - time.LocalNow);
        Assert.Equal(seconds, time.ServerSeconds - time.LocalSeconds);
        Assert.Equal(diff, time.TimeDiff);
    }

    [Fact]
    public void Setting_the_offset_directly_is_FixNow()
    {
        var time = At(s_epoch);
        time.TimeDiff = 1234;
        Assert.Equal(1234, time.ServerNow);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-1, -1, 0)]
    [InlineData(-1500, -1500, -1)]
    [InlineData(999, 999, 0)]
    [InlineData(-86_400_001, -86_400_001, -86400)]
    public void Clocks_at_the_epoch_truncate_towards_zero(long diff, long serverNow, long serverSeconds)
    {
        var clock = new FakeTimeProvider(s_epoch);
        var time = new CSTimeServices(clock);
        time.FixNow(diff);

        Assert.Equal(0, time.LocalNow);
        Assert.Equal(serverNow, time.ServerNow);
        // Truncation, not flooring: -1500 ms gives -1 second where flooring would give -2.
        Assert.Equal(serverSeconds, time.ServerSeconds);
    }

    [Fact]
    public void A_device_clock_before_the_epoch_gives_negative_numbers_truncated_towards_zero()
    {
        // The half millisecond is dropped towards zero as well, giving -1500 and not -1501.
        var time = At(s_epoch.AddMilliseconds(-1500.5));
        Assert.Equal(-1500, time.LocalNow);
        Assert.Equal(-1, time.LocalSeconds);
        Assert.Equal(-1, time.ServerSeconds);
    }

    [Theory]
    [InlineData("1970-01-01T00:00:00Z", 0, 0, 0)]
    [InlineData("1970-01-01T00:00:00Z", 0, 1, 86400)]
    [InlineData("1970-01-01T23:59:59.999Z", 0, 0, 0)]
    [InlineData("1970-01-02T00:00:00Z", 0, -1, 0)]
    [InlineData("2025-03-05T12:00:00Z", 0, 0, 1741132800)]
    [InlineData("2025-03-05T12:00:00Z", 43_200_000, 0, 1741219200)]
    [InlineData("2025-03-05T00:00:00Z", -1, 0, 1741046400)]
    [InlineData("1970-01-01T00:00:00Z", -1, 0, -86400)]
    public void The_start_of_a_day_follows_the_server_calendar_day(string now, long diff, int day, long expected)
    {
        var time = At(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        time.FixNow(diff);

        // Noon plus an offset of 43,200,000 ms (12 hours) is midnight of the next server day, so
        // 1741132800 becomes 1741219200. One millisecond before the epoch belongs to the previous
        // day and gives -86400, although ServerSeconds is 0 there.
        var start = time.SecondsOfStartDay(day);

        Assert.Equal(expected, start);
        Assert.Equal(0, start % 86400);
        if (day == 0) Assert.True(start <= time.ServerSeconds || time.ServerNow < 0);
    }

    [Fact]
    public void Tomorrow_starts_one_day_after_today()
    {
        var time = new CSTimeServices();
        Assert.Equal(time.SecondsOfStartDay(0) + 86400, time.SecondsOfStartDay(1));
        Assert.True(time.SecondsOfStartDay(0) <= time.ServerSeconds);
    }

    [Fact]
    public void Frame_timing_is_the_engine_clock()
    {
        var time = new CSTimeServices();
        Frames(3, 0.1f);
        // The scale affects the last frame only: scaled time is 3 × 0.1 + 0.05 = 0.35, while real
        // time still reaches 0.4.
        Time.TimeScale = 0.5f;
        Frames(1, 0.1f);

        Assert.Equal(4, time.FrameCount);
        Assert.Equal(0.05f, time.DeltaTime, 5);
        Assert.Equal(0.35f, time.Time, 5);
        Assert.Equal(0.4f, time.RealtimeSinceStartup, 5);
        Assert.Equal(Time.SmoothDeltaTime, time.SmoothDeltaTime);
    }
}
