using Process = System.Diagnostics.Process;
using System.Globalization;
using Platform.Engine;

namespace QZApplication.App;

/// <summary>
/// Watches a run for its first drawn frame (the window draws a frame after its end, so it is known drawn when
/// the second frame ends) and for the game entry (the start-up stamp "Main GameEnter" on the error channel).
/// With timings on it prints "timing first-frame MS" and "timing enter-game MS", milliseconds since the process
/// started; with a frame budget after the entry it quits the app that many frames after it. Subscribe it before
/// anything that works at the end of the second frame, so its stamp is taken first.
/// Subscribes on construction, unsubscribes on dispose; the frame callback runs on the main thread, the
/// message callback on any thread.
/// </summary>
internal sealed class StartupWatch : IDisposable
{
    /// <summary>The start-up stamp that marks the game entry.</summary>
    public const string GameEnterStamp = "LoadingStep Main GameEnter ";

    private readonly bool _timings;
    private readonly int _gameFrames;
    private readonly DateTime _processStart;
    private readonly Action _frameEnded;
    private readonly Debug.LogCallback _message;
    private volatile bool _entered;
    private int _frames;
    private int _framesSinceEntry = -1;

    /// <param name="timings">Print the two timings.</param>
    /// <param name="gameFrames">Frames to run after the game entry before quitting; 0 never quits.</param>
    public StartupWatch(bool timings, int gameFrames)
    {
        _timings = timings;
        _gameFrames = gameFrames;
        _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        _frameEnded = OnFrameEnded;
        _message = OnMessage;
        EngineLoop.FrameEnded += _frameEnded;
        Debug.MessageReceivedThreaded += _message;
    }

    /// <summary>True once the game was entered.</summary>
    public bool GameEntered => _entered;

    public void Dispose()
    {
        EngineLoop.FrameEnded -= _frameEnded;
        Debug.MessageReceivedThreaded -= _message;
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (_entered || !message.StartsWith(GameEnterStamp, StringComparison.Ordinal)) return;
        _entered = true;
        if (_timings) Print("enter-game");
    }

    private void OnFrameEnded()
    {
        if (++_frames == 2 && _timings) Print("first-frame");

        if (!_entered || _gameFrames <= 0) return;
        if (++_framesSinceEntry >= _gameFrames) Application.Quit();
    }

    private void Print(string what)
    {
        var milliseconds = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        Console.Out.WriteLine("timing " + what + " " + milliseconds.ToString("F0", CultureInfo.InvariantCulture));
    }
}
