using System.Diagnostics;
using System.Globalization;
using Platform.Engine;

namespace QZApplication.App;

/// <summary>
/// Measures the game's frames: from <see cref="WarmUpFrames"/> frames after the game entry on, each frame's
/// allocation on the main thread and in the whole process, and the time between frame ends; the managed heap
/// (after a full collection) and the working set when measuring starts and at <see cref="Report"/>. Records into
/// arrays made up front (up to <see cref="MaxFrames"/> frames), so measuring allocates nothing per frame.
/// The frame callback runs on the main thread.
/// </summary>
internal sealed class FrameStats : IDisposable
{
    /// <summary>Frames after the entry left out (the game's first frames load and build its screens).</summary>
    public const int WarmUpFrames = 120;

    /// <summary>Most frames recorded (over 18 minutes at 60 frames a second).</summary>
    public const int MaxFrames = 1 << 16;

    private readonly Func<bool> _entered;
    private readonly Action _frameEnded;
    private readonly long[] _mainBytes = new long[MaxFrames];
    private readonly long[] _allBytes = new long[MaxFrames];
    private readonly double[] _milliseconds = new double[MaxFrames];
    private int _sinceEntry = -1;
    private int _count;
    private long _lastMain;
    private long _lastAll;
    private long _lastTicks;
    private long _heapStart;
    private long _setStart;

    public FrameStats(Func<bool> entered)
    {
        _entered = entered;
        _frameEnded = OnFrameEnded;
        EngineLoop.FrameEnded += _frameEnded;
    }

    public void Dispose() => EngineLoop.FrameEnded -= _frameEnded;

    private void OnFrameEnded()
    {
        if (_sinceEntry < 0 && !_entered()) return;
        ++_sinceEntry;
        if (_sinceEntry < WarmUpFrames) return;
        var main = GC.GetAllocatedBytesForCurrentThread();
        var all = GC.GetTotalAllocatedBytes(precise: false);
        var ticks = Stopwatch.GetTimestamp();
        if (_sinceEntry == WarmUpFrames)
        {
            _heapStart = GC.GetTotalMemory(forceFullCollection: true);
            _setStart = Environment.WorkingSet;
            _lastMain = GC.GetAllocatedBytesForCurrentThread();
            _lastAll = GC.GetTotalAllocatedBytes(precise: false);
            _lastTicks = Stopwatch.GetTimestamp();
            return;
        }
        if (_count == MaxFrames) return;
        _mainBytes[_count] = main - _lastMain;
        _allBytes[_count] = all - _lastAll;
        _milliseconds[_count] = Stopwatch.GetElapsedTime(_lastTicks, ticks).TotalMilliseconds;
        _count++;
        // Read again so the reads above are not counted in the next frame.
        _lastMain = GC.GetAllocatedBytesForCurrentThread();
        _lastAll = GC.GetTotalAllocatedBytes(precise: false);
        _lastTicks = ticks;
    }

    /// <summary>The figures as "frame-stats ..." lines; none before measuring started.</summary>
    public string Report()
    {
        if (_count == 0) return "frame-stats no frames measured (the game was not entered, or ran under " + WarmUpFrames.ToString(CultureInfo.InvariantCulture) + " frames)";
        var heapEnd = GC.GetTotalMemory(forceFullCollection: true);
        var setEnd = Environment.WorkingSet;
        var n = _count;
        var main = _mainBytes.AsSpan(0, n).ToArray();
        var all = _allBytes.AsSpan(0, n).ToArray();
        var times = _milliseconds.AsSpan(0, n).ToArray();
        var zero = 0;
        foreach (var b in main) if (b == 0) zero++;
        Array.Sort(main);
        Array.Sort(all);
        Array.Sort(times);
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"frame-stats frames {n}, seconds {Sum(times) / 1000:F0}\n" +
            $"frame-stats main-thread bytes per frame: mean {Mean(main):F1}, median {main[n / 2]}, p99 {main[Index(n, 0.99)]}, max {main[n - 1]}; frames allocating 0 B: {zero} of {n}\n" +
            $"frame-stats process bytes per frame (all threads): mean {Mean(all):F1}, median {all[n / 2]}, p99 {all[Index(n, 0.99)]}, max {all[n - 1]}\n" +
            $"frame-stats frame ms: p50 {times[Index(n, 0.50)]:F2}, p95 {times[Index(n, 0.95)]:F2}, p99 {times[Index(n, 0.99)]:F2}, max {times[n - 1]:F2}\n" +
            $"frame-stats memory: managed heap {_heapStart / 1048576.0:F1} MB at the start, {heapEnd / 1048576.0:F1} MB at the end; working set {_setStart / 1048576.0:F1} MB, {setEnd / 1048576.0:F1} MB\n");
    }

    private static int Index(int n, double quantile) => System.Math.Min(n - 1, (int)(quantile * n));

    private static double Mean(long[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    private static double Sum(double[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return sum;
    }
}
