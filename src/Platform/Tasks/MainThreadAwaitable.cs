using System.Runtime.CompilerServices;

namespace Platform.Tasks;

/// <summary>Awaiting it continues on the main thread (at once when already there, else at the next pump).</summary>
public readonly struct MainThreadAwaitable : ICriticalNotifyCompletion
{
    private readonly CancellationToken _cancellationToken;

    internal MainThreadAwaitable(CancellationToken cancellationToken) => _cancellationToken = cancellationToken;

    public MainThreadAwaitable GetAwaiter() => this;

    public bool IsCompleted => MainThreadContext.IsMainThread;

    public void GetResult() => _cancellationToken.ThrowIfCancellationRequested();

    public void OnCompleted(Action continuation) => MainThreadContext.Instance.Post(static s => ((Action)s!)(), continuation);

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}
