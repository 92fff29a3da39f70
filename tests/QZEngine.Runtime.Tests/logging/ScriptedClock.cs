namespace QZEngine.Runtime.Tests.Logging;

/// <summary>A local clock that stands still until the test moves it; local time equals UTC.</summary>
internal sealed class ScriptedClock : TimeProvider
{
    private readonly Queue<DateTime> _next = new();
    private long _timestamp;

    public ScriptedClock(DateTime now) => Now = now;

    public DateTime Now { get; set; }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>Each later reading takes the next of these times, then stays on the last.</summary>
    public void Then(params DateTime[] times)
    {
        foreach (var t in times) _next.Enqueue(t);
    }

    public override DateTimeOffset GetUtcNow()
    {
        var now = Now;
        if (_next.Count > 0) Now = _next.Dequeue();
        return new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc));
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _timestamp;

    public void Advance(TimeSpan by) => _timestamp += by.Ticks;
}
