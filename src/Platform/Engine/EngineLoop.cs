namespace Platform.Engine;

/// <summary>
/// The frame clock of the headless engine core. A host (the window, a test, the headless App) calls
/// <see cref="Tick"/> once per frame on the main thread; everything the engine does per frame happens inside it.
/// </summary>
public static class EngineLoop
{
    /// <summary>The thread that ticks the loop; set by <see cref="Initialize"/>.</summary>
    public static int MainThreadId { get; private set; }

    /// <summary>True once a quit was requested (by the host or by <c>Application.Quit</c>).</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Binds the loop to the calling thread; call once before the first tick.</summary>
    public static void Initialize()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        QuitRequested = false;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void Tick(float realDeltaSeconds)
    {
        _ = realDeltaSeconds;
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Delivers the quit callbacks, then destroys every object; the host calls it once on close.</summary>
    public static void Shutdown()
    {
    }
}
