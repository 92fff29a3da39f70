/*
 * Gives tests a clock in milliseconds that they move by hand: server time is LocalNow plus the
 * difference set through FixNow, and the frame values stay at zero.
 */
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.TestSupport;

/// <summary>A time service whose device clock is set by the test.</summary>
internal sealed class ScriptedTimeService : ITimeService
{
    public long LocalNow { get; set; } = 1_700_000_000_000L;

    public long TimeDiff { get; private set; }

    public long ServerNow => LocalNow + TimeDiff;

    public long ServerSeconds => ServerNow / 1000;

    public long LocalSeconds => LocalNow / 1000;

    public float DeltaTime => 0f;

    public float SmoothDeltaTime => 0f;

    public int FrameCount => 0;

    public float Time => 0f;

    public float RealtimeSinceStartup => 0f;

    public void FixNow(long diff) => TimeDiff = diff;

    /// <summary>
    /// Integer division drops the time of day: 1,700,000,000 server seconds with day 0 give
    /// 1,699,920,000.
    /// </summary>
    public long SecondsOfStartDay(int day) => (ServerSeconds / 86400 + day) * 86400;
}
