using System.Diagnostics;
using Platform.Engine;

namespace QZApplication.App;

/// <summary>
/// Runs the engine without a window: the frame clock ticks at the frame rate in real time until the engine
/// quits, a stop is requested or the frame budget is spent; then the engine shuts down.
/// </summary>
internal sealed class HeadlessHost
{
    private readonly int _maxFrames;
    private readonly int _frameRate;
    private volatile bool _stopRequested;

    /// <param name="maxFrames">Frames to run; 0 runs until the engine quits or a stop is requested.</param>
    /// <param name="frameRate">Frames per second to pace at.</param>
    public HeadlessHost(int maxFrames, int frameRate)
    {
        if (maxFrames < 0) throw new ArgumentOutOfRangeException(nameof(maxFrames));
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate));
        _maxFrames = maxFrames;
        _frameRate = frameRate;
    }

    public int FramesRun { get; private set; }

    /// <summary>Asks the loop to stop after the current frame; safe from any thread.</summary>
    public void RequestStop() => _stopRequested = true;

    public int Run()
    {
        FramesRun = 0;
        var period = Stopwatch.Frequency / _frameRate;
        var start = Stopwatch.GetTimestamp();
        var last = start;
        try
        {
            while (!_stopRequested)
            {
                var now = Stopwatch.GetTimestamp();
                var delta = FramesRun == 0 ? 1f / _frameRate : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                last = now;
                EngineLoop.Tick(delta);
                FramesRun++;
                if (EngineLoop.QuitRequested || (_maxFrames > 0 && FramesRun >= _maxFrames)) break;

                // Deadlines are counted from the start so that sleeping late does not slow the clock down.
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), start + FramesRun * period);
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
        finally
        {
            EngineLoop.Shutdown();
        }
        return 0;
    }
}
