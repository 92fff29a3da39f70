namespace Platform.Tasks;

/// <summary>
/// A completion source whose awaiters resume synchronously when completed on their own context (so a
/// request answered on the main thread is answered before the completing call returns) and through the
/// main-thread pump when completed from another thread.
/// </summary>
public sealed class FrameTaskCompletionSource<T>
{
    private readonly TaskCompletionSource<T> _source = new(TaskCreationOptions.None);

    public Task<T> Task => _source.Task;

    public bool TrySetResult(T result) => _source.TrySetResult(result);

    public bool TrySetException(Exception exception) => _source.TrySetException(exception);

    public bool TrySetCanceled(CancellationToken cancellationToken = default) => _source.TrySetCanceled(cancellationToken);
}
