/*
 * Hands the code after an await to the thread pool, with the struct serving as its own awaiter.
 */
using System.Runtime.CompilerServices;

namespace Platform.Tasks;

/// <summary>Awaiting it continues on a thread-pool thread.</summary>
public readonly struct ThreadPoolAwaitable : ICriticalNotifyCompletion
{
    public ThreadPoolAwaitable GetAwaiter() => this;

    /// <summary>
    /// False even on a pool thread, so an await there still queues.
    /// </summary>
    public bool IsCompleted => false;

    public void GetResult() { }

    public void OnCompleted(Action continuation) => ThreadPool.QueueUserWorkItem(static s => ((Action)s!)(), continuation);

    /// <summary>
    /// Skips the ExecutionContext capture that OnCompleted makes; async method builders flow it
    /// themselves.
    /// </summary>
    public void UnsafeOnCompleted(Action continuation) => ThreadPool.UnsafeQueueUserWorkItem(static s => ((Action)s!)(), continuation);
}
