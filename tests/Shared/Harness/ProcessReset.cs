using Platform.Engine;

namespace QZShell.Tests;

/// <summary>
/// Puts process-wide state back to its start before a test and again when disposed. A fixture composes the
/// reset steps of the state it touches (<see cref="Engine"/> here, the runtime's own steps in its test project)
/// instead of inheriting them through base classes. The steps run in the given order at both ends.
/// </summary>
public sealed class ProcessReset : IDisposable
{
    private readonly Action[] _steps;
    private bool _disposed;

    public ProcessReset(params Action[] steps)
    {
        _steps = steps;
        for (var i = 0; i < _steps.Length; i++) _steps[i]();
    }

    /// <summary>The engine loop unbound with its scenes, objects and waits dropped, the console outputs back on the process console.</summary>
    public static readonly Action Engine = static () =>
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = Console.Out;
        Debug.ErrorOutput = Console.Error;
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _steps.Length; i++) _steps[i]();
    }
}
