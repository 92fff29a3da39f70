using System.Globalization;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// Conversions between numbers since the epoch (1970-01-01 00:00:00 UTC) and calendar values, and duration
/// texts for display. Date-time patterns are .NET custom date-time patterns, formatted with the invariant culture.
/// </summary>
public static class TimeUtils
{
    private const long SecondsPerDay = 86400;

    /// <summary>The clock behind the "now" members; tests put a scripted clock here.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static double GetUtcMilliseconds() => GetUtcMilliseconds(Clock.GetUtcNow().UtcDateTime);

    /// <summary>Milliseconds from the epoch to <paramref name="time"/>, with fraction; a local time is converted to UTC first, an unspecified one is taken as UTC.</summary>
    public static double GetUtcMilliseconds(DateTime time) => SinceEpoch(time).TotalMilliseconds;

    public static double GetUtcSeconds() => GetUtcSeconds(Clock.GetUtcNow().UtcDateTime);

    /// <summary>Seconds from the epoch to <paramref name="time"/>, with fraction (kinds as <see cref="GetUtcMilliseconds(DateTime)"/>).</summary>
    public static double GetUtcSeconds(DateTime time) => SinceEpoch(time).TotalSeconds;

    /// <summary>Whole days from the epoch to now.</summary>
    public static int GetUtcDay() => SinceEpoch(Clock.GetUtcNow().UtcDateTime).Days;

    /// <summary>Whole days of (now - <paramref name="origin"/>).</summary>
    public static int GetDeltaDay(DateTime origin) => SinceOrigin(origin).Days;

    /// <summary>The hours part (0-23) of (now - <paramref name="origin"/>), not the total hours.</summary>
    public static int GetDeltaHours(DateTime origin) => SinceOrigin(origin).Hours;

    /// <summary>The minutes part (0-59) of (now - <paramref name="origin"/>), not the total minutes.</summary>
    public static int GetDeltaMinutes(DateTime origin) => SinceOrigin(origin).Minutes;

    /// <summary>(<paramref name="seconds"/> / 86400 + <paramref name="day"/>) x 86400, the division truncating towards zero.</summary>
    public static long GetDayStart(long seconds, int day) => (seconds / SecondsPerDay + day) * SecondsPerDay;

    /// <summary>The wall-clock date and time, <paramref name="zone"/> hours ahead of UTC, of the instant <paramref name="milliseconds"/> after the epoch.</summary>
    public static DateTime GetDateTimeByUtcMilliseconds(long milliseconds, float zone) =>
        DateTime.SpecifyKind(DateTime.UnixEpoch.AddMilliseconds(milliseconds).AddHours(zone), DateTimeKind.Unspecified);

    /// <summary>As <see cref="GetDateTimeByUtcMilliseconds"/> for a number of seconds.</summary>
    public static DateTime GetDateTimeByUtcSeconds(double seconds, float zone) =>
        DateTime.SpecifyKind(DateTime.UnixEpoch.AddSeconds(seconds).AddHours(zone), DateTimeKind.Unspecified);

    /// <summary>The UTC date-time <paramref name="seconds"/> after the epoch, formatted with <paramref name="pattern"/>.</summary>
    public static string TimeStampFormat(long seconds, string pattern) =>
        DateTime.UnixEpoch.AddSeconds(seconds).ToString(pattern, CultureInfo.InvariantCulture);

    /// <summary>As <see cref="TimeStampFormat"/> in the device's local time zone.</summary>
    public static string TimeStampLocalFormat(long seconds, string pattern) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(seconds), Clock.LocalTimeZone).ToString(pattern, CultureInfo.InvariantCulture);

    /// <summary>"00:00:00" for 0 or less; "hh:mm:ss" below a day (3661: "01:01:01"); from a day on "{days}d hh:mm:ss" (90061: "1d 01:01:01").</summary>
    public static string FormatSeconds(int seconds) => seconds <= 0 ? "00:00:00" : FormatWhole(seconds);

    /// <summary>The shapes of <see cref="FormatSeconds(int)"/> for whole seconds (fraction dropped); a negative value is shown by its magnitude.</summary>
    public static string FormatSeconds(double seconds) => FormatWhole(WholeMagnitude(seconds));

    /// <summary><see cref="FormatSeconds(double)"/> of <paramref name="seconds"/>.</summary>
    public static string HumanizeTimeString(int seconds) => FormatSeconds((double)seconds);

    /// <summary><see cref="FormatSeconds(double)"/> of the span's total seconds.</summary>
    public static string HumanizeTimeString(TimeSpan span) => FormatSeconds(span.TotalSeconds);

    /// <summary>From a day on the days part ("1d"), from an hour on the hours part 0-23 ("23h"), below that the minutes part 0-59 ("2min").</summary>
    public static string ShortSeconds(int seconds) => ShortSeconds((double)seconds);

    /// <inheritdoc cref="ShortSeconds(int)"/>
    public static string ShortSeconds(double seconds)
    {
        var span = ToSpan(seconds);
        if (seconds >= SecondsPerDay) return span.ToString("%d", CultureInfo.InvariantCulture) + "d";
        if (seconds >= 3600) return span.ToString("%h", CultureInfo.InvariantCulture) + "h";
        return span.ToString("%m", CultureInfo.InvariantCulture) + "min";
    }

    private static TimeSpan SinceEpoch(DateTime time) => AsUtc(time) - DateTime.UnixEpoch;

    private static TimeSpan SinceOrigin(DateTime origin) => Clock.GetUtcNow().UtcDateTime - AsUtc(origin);

    private static DateTime AsUtc(DateTime time) => time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;

    private static long WholeMagnitude(double seconds)
    {
        if (double.IsNaN(seconds)) return 0;
        var magnitude = System.Math.Abs(seconds);
        return magnitude >= long.MaxValue ? long.MaxValue : (long)magnitude;
    }

    private static TimeSpan ToSpan(double seconds)
    {
        if (double.IsNaN(seconds)) return TimeSpan.Zero;
        if (seconds >= TimeSpan.MaxValue.TotalSeconds) return TimeSpan.MaxValue;
        if (seconds <= TimeSpan.MinValue.TotalSeconds) return TimeSpan.MinValue;
        return TimeSpan.FromSeconds(seconds);
    }

    private static string FormatWhole(long seconds)
    {
        var days = seconds / SecondsPerDay;
        var rest = seconds % SecondsPerDay;
        var clock = string.Create(CultureInfo.InvariantCulture, $"{rest / 3600:00}:{rest / 60 % 60:00}:{rest % 60:00}");
        return days == 0 ? clock : string.Create(CultureInfo.InvariantCulture, $"{days}d {clock}");
    }
}
