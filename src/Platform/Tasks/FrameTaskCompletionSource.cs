/*
 * Wraps a TaskCompletionSource, so the first successful TrySet call fixes the outcome and later
 * ones answer false.
 */
namespace Platform.Tasks;

/// <summary>A result-less <see cref="FrameTaskCompletionSource{T}"/>.</summary>
public sealed class FrameTaskCompletionSource
{
    /// <summary>
    /// Without RunContinuationsAsynchronously, awaiters can resume inside the completing call.
    /// </summary>
    private readonly TaskCompletionSource _source = new(TaskCreationOptions.None);

    public Task Task => _source.Task;

    public bool TrySetResult() => _source.TrySetResult();

    public bool TrySetException(Exception exception) => _source.TrySetException(exception);

    public bool TrySetCanceled(CancellationToken cancellationToken = default) => _source.TrySetCanceled(cancellationToken);
}
