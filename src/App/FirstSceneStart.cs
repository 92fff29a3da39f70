using Platform.Engine;

namespace QZApplication.App;

/// <summary>
/// Loads the first scene with its entry behaviour at the end of the second frame: the first frame is drawn (in
/// the clear colour) before the start-up's work begins, and the local backend starts while the window opens and
/// that frame is drawn (the start-up's requests wait for it in the web transport, not the scene); after the first
/// frame the loading screen's images begin to paint on pool threads (see <see cref="BuiltInResources.BeginPainting"/>).
/// A backend that could not start ends the run with its reason and exit code 1 at the end of the frame it is found
/// in, before the scene loads when it is found by then. Main thread.
/// </summary>
internal sealed class FirstSceneStart : IDisposable
{
    private readonly LocalRoad? _road;
    private readonly Action _frameEnded;
    private bool _subscribed;
    private bool _failed;

    public FirstSceneStart(LocalRoad? road)
    {
        _road = road;
        _frameEnded = OnFrameEnded;
    }

    /// <summary>The frame at whose end the scene loads.</summary>
    public const int LoadFrame = 2;

    private int _frames;

    /// <summary>Arms the load.</summary>
    public void Arm()
    {
        if (_subscribed) return;
        _subscribed = true;
        EngineLoop.FrameEnded += _frameEnded;
    }

    /// <summary>
    /// The run's exit code once the host has stopped: the host's, or 1 when the start failed. A road still starting
    /// (a run shorter than its probe of a taken port) is waited for, and its failure reported, here.
    /// </summary>
    public int ExitCode(int hostExitCode)
    {
        if (!_failed && _road is not null && _road.WaitFailure(out var error))
        {
            Console.Error.WriteLine("App: " + error);
            _failed = true;
        }
        return _failed ? 1 : hostExitCode;
    }

    public void Dispose()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EngineLoop.FrameEnded -= _frameEnded;
    }

    private void OnFrameEnded()
    {
        // Once the first frame is out, the loading screen's images are painted while the next frame runs.
        if (++_frames == 1) BuiltInResources.BeginPainting();
        if (_road is not null && _road.TryReadFailure(out var error))
        {
            Console.Error.WriteLine("App: " + error);
            _failed = true;
            Dispose();
            Application.Quit();
            return;
        }
        if (_frames == LoadFrame)
        {
            FirstScene.Load(withEntryBehaviour: true);
        }
        // Watched until the road is known to serve: a failure found later still ends the run.
        if (_frames >= LoadFrame && (_road is null || _road.Ready.IsCompleted)) Dispose();
    }
}
