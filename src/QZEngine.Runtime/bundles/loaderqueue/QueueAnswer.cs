using Platform.Tasks;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>How the bundle records read the answers of the resource queues.</summary>
public static class QueueAnswer
{
    /// <summary>
    /// Turns a failed answer into a cancellation when the queues were torn down (the request was dropped) or the
    /// service's token is cancelled; any other failure stays a plain failure.
    /// </summary>
    public static void ThrowIfCancelled(IResourceQueue queue, bool success, CancellationToken token)
    {
        if (success) return;
        if (token.IsCancellationRequested) throw new OperationCanceledException(token);
        if (queue.IsDisposed) throw new OperationCanceledException("The resource queues were torn down.");
    }

    /// <summary>
    /// The result of a step that a blocking request expects to be complete; an unfinished step counts as
    /// missing (<paramref name="missing"/>) and is left to finish on the frame loop, its failure logged there.
    /// Never waits.
    /// </summary>
    public static T CompletedOr<T>(ValueTask<T> step, T missing)
    {
        if (step.IsCompletedSuccessfully) return TaskReads.ReadCompleted(step);
        if (step.IsCompleted)
        {
            // Faulted or cancelled: observe it here, the blocking caller only sees the missing value.
            try
            {
                _ = TaskReads.ReadCompleted(step);
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                Platform.Engine.Debug.LogException(e);
            }
            return missing;
        }
        step.Forget();
        return missing;
    }
}
