using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// Server and device clocks in milliseconds and seconds since 1970-01-01 UTC, and the engine's frame timing.
/// Server time is the device's UTC clock plus the offset last given to <see cref="FixNow"/>.
/// </summary>
public interface ITimeService : IService
{
    /// <summary>Device UTC milliseconds since 1970 (fraction dropped) plus <see cref="TimeDiff"/>.</summary>
    long ServerNow { get; }

    /// <summary>Device UTC milliseconds since 1970, fraction dropped, without the offset.</summary>
    long LocalNow { get; }

    /// <summary><see cref="ServerNow"/> / 1000, truncated towards zero.</summary>
    long ServerSeconds { get; }

    /// <summary>Device UTC seconds since 1970, truncated towards zero.</summary>
    long LocalSeconds { get; }

    /// <summary>Sets the offset: <paramref name="diff"/> milliseconds, server minus device.</summary>
    void FixNow(long diff);

    /// <summary>Seconds since 1970 of 00:00 UTC of the day <paramref name="day"/> days after the server's current UTC day.</summary>
    long SecondsOfStartDay(int day);

    /// <summary>The engine's duration of the last frame, seconds.</summary>
    float DeltaTime { get; }

    /// <summary>The engine's smoothed frame duration, seconds.</summary>
    float SmoothDeltaTime { get; }

    /// <summary>The engine's frame counter.</summary>
    int FrameCount { get; }

    /// <summary>The engine's scaled time since start, seconds.</summary>
    float Time { get; }

    /// <summary>The engine's real time since start, seconds.</summary>
    float RealtimeSinceStartup { get; }

    /// <summary>The current offset in milliseconds, server minus device.</summary>
    long TimeDiff { get; }
}
