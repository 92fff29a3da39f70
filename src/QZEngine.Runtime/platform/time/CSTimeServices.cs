using QZEngine.Runtime.Services;
using EngineTime = Platform.Engine.Time;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The time service: device UTC clock, the server offset and the engine's frame timing. No lock: the offset is
/// one 64-bit field, written normally on the main thread and read atomically from any thread.
/// </summary>
public sealed class CSTimeServices : ITimeService
{
    private const long TicksPerDay = TimeSpan.TicksPerDay;

    private readonly TimeProvider _clock;
    private long _timeDiff;

    public CSTimeServices() : this(TimeProvider.System)
    {
    }

    /// <summary>A time service reading the device clock from <paramref name="clock"/>.</summary>
    public CSTimeServices(TimeProvider clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>The offset in milliseconds, server minus device; setting it is <see cref="FixNow"/>.</summary>
    public long TimeDiff
    {
        get => Interlocked.Read(ref _timeDiff);
        set => Interlocked.Exchange(ref _timeDiff, value);
    }

    public long ServerNow => LocalNow + TimeDiff;

    public long LocalNow => TicksSinceEpoch() / TimeSpan.TicksPerMillisecond;

    public long ServerSeconds => ServerNow / 1000;

    public long LocalSeconds => TicksSinceEpoch() / TimeSpan.TicksPerSecond;

    public void FixNow(long diff) => TimeDiff = diff;

    public long SecondsOfStartDay(int day)
    {
        // The calendar day of the server instant: floor, so a server time before 1970 still maps to its own day.
        var serverMilliseconds = ServerNow;
        var dayIndex = System.Math.DivRem(serverMilliseconds, TicksPerDay / TimeSpan.TicksPerMillisecond, out var rest);
        if (rest < 0) dayIndex--;
        return (dayIndex + day) * 86400L;
    }

    public float DeltaTime => EngineTime.DeltaTime;

    public float SmoothDeltaTime => EngineTime.SmoothDeltaTime;

    public int FrameCount => EngineTime.FrameCount;

    public float Time => EngineTime.TimeSinceStart;

    public float RealtimeSinceStartup => EngineTime.RealtimeSinceStartup;

    private long TicksSinceEpoch() => _clock.GetUtcNow().UtcTicks - DateTime.UnixEpoch.Ticks;
}
