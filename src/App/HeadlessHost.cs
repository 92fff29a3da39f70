using Platform.Engine;

namespace QZApplication.App;

/// <summary>
/// Runs the engine without a window: the frame clock ticks in real time at the engine's target frame rate
/// until the engine quits, a stop is requested or the frame budget is spent; then the engine shuts down.
/// </summary>
internal sealed class HeadlessHost
{
    private readonly int _maxFrames;
    private readonly int _defaultFrameRate;
    private volatile bool _stopRequested;
    // Set by a stop request, so the wait for the next frame ends at once.
    private readonly ManualResetEventSlim _stopSignal = new();

    /// <param name="maxFrames">Frames to run; 0 runs until the engine quits or a stop is requested.</param>
    /// <param name="defaultFrameRate">Frames per second while the engine asks for none.</param>
    public HeadlessHost(int maxFrames, int defaultFrameRate)
    {
        if (maxFrames < 0) throw new ArgumentOutOfRangeException(nameof(maxFrames));
        if (defaultFrameRate <= 0) throw new ArgumentOutOfRangeException(nameof(defaultFrameRate));
        _maxFrames = maxFrames;
        _defaultFrameRate = defaultFrameRate;
    }

    public int FramesRun { get; private set; }

    /// <summary>Asks the loop to stop after the current frame; safe from any thread.</summary>
    public void RequestStop()
    {
        _stopRequested = true;
        _stopSignal.Set();
    }

    public int Run()
    {
        FramesRun = 0;
        var pacer = new FramePacer();
        try
        {
            while (!_stopRequested)
            {
                pacer.SetRate(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : _defaultFrameRate);
                EngineLoop.Tick(pacer.BeginFrame());
                FramesRun++;
                if (EngineLoop.QuitRequested || (_maxFrames > 0 && FramesRun >= _maxFrames)) break;

                var wait = pacer.EndFrame();
                if (wait > TimeSpan.Zero) _stopSignal.Wait(wait);
            }
        }
        finally
        {
            EngineLoop.Shutdown();
        }
        return 0;
    }
}
