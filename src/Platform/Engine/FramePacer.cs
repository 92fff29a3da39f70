using System.Diagnostics;

namespace Platform.Engine;

/// <summary>
/// Paces a host's frames at a target rate, for the headless and the window host alike. Deadlines count from the
/// last rate change, so a late frame does not slow the clock down; the host waits the answered time its own way.
/// Time comes from <see cref="Stopwatch"/> ticks (or the given clock, in the same unit). One host thread only.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<long> _clock;
    private long _epoch;
    private long _period;
    private long _last;
    private int _framesSinceEpoch;
    private bool _started;

    public FramePacer(Func<long>? clock = null)
    {
        _clock = clock ?? Stopwatch.GetTimestamp;
    }

    /// <summary>The frames per second paced; 0 before the first <see cref="SetRate"/>.</summary>
    public int Rate { get; private set; }

    /// <summary>Paces at <paramref name="framesPerSecond"/>; true when the rate changed (deadlines then count from now).</summary>
    public bool SetRate(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        if (framesPerSecond == Rate) return false;
        Rate = framesPerSecond;
        _period = Stopwatch.Frequency / framesPerSecond;
        _epoch = _clock();
        _framesSinceEpoch = 0;
        return true;
    }

    /// <summary>Starts a frame: the real seconds since the previous frame started (one period for the first).</summary>
    public float BeginFrame()
    {
        var now = _clock();
        var delta = _started ? (float)((now - _last) / (double)Stopwatch.Frequency) : 1f / Rate;
        _last = now;
        _started = true;
        return delta;
    }

    /// <summary>Ends a frame: how long until the next one is due, zero when it is due already.</summary>
    public TimeSpan EndFrame()
    {
        _framesSinceEpoch++;
        var left = _epoch + _framesSinceEpoch * _period - _clock();
        return left > 0 ? TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency) : TimeSpan.Zero;
    }
}
