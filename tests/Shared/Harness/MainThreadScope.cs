using Platform.Tasks;

namespace QZShell.Tests;

/// <summary>
/// Makes the engine's main-thread context current until disposed, then puts back the context that was current
/// before (the test runner's), so the runner's own awaits never land in a loop nobody pumps after the test.
/// </summary>
public readonly struct MainThreadScope : IDisposable
{
    private readonly SynchronizationContext? _previous;

    private MainThreadScope(SynchronizationContext? previous)
    {
        _previous = previous;
    }

    /// <summary>Enters the main-thread context on the calling thread.</summary>
    public static MainThreadScope Enter()
    {
        var scope = new MainThreadScope(SynchronizationContext.Current);
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        return scope;
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
}
