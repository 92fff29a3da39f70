// The build bans blocking task reads everywhere (BannedSymbols.txt); these are the deliberate ones.
#pragma warning disable RS0030

using System.Runtime.CompilerServices;

namespace Platform.Tasks;

/// <summary>
/// The only synchronous reads of tasks: a read of a task that has already completed (never waits), and a
/// wait on a task that runs on the thread pool (never on a frame-loop continuation).
/// </summary>
public static class TaskReads
{
    /// <summary>Observes a completed task: rethrows its exception; throws <see cref="InvalidOperationException"/> when it has not completed.</summary>
    public static void ReadCompleted(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // Completed, so GetResult returns at once: it only unwraps the outcome.
        if (!task.IsCompleted) ThrowNotCompleted();
        task.GetAwaiter().GetResult();
    }

    /// <summary>The result of a completed task (its exception rethrown); throws <see cref="InvalidOperationException"/> when it has not completed.</summary>
    public static T ReadCompleted<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // Completed, so GetResult returns at once: it only unwraps the outcome.
        if (!task.IsCompleted) ThrowNotCompleted();
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Observes a completed value task (its exception rethrown); throws <see cref="InvalidOperationException"/> when it has not completed.</summary>
    public static void ReadCompleted(ValueTask task)
    {
        // Completed, so GetResult returns at once and releases a pooled source exactly once.
        if (!task.IsCompleted) ThrowNotCompleted();
        task.GetAwaiter().GetResult();
    }

    /// <summary>The result of a completed value task (its exception rethrown); throws <see cref="InvalidOperationException"/> when it has not completed.</summary>
    public static T ReadCompleted<T>(ValueTask<T> task)
    {
        // Completed, so GetResult returns at once and releases a pooled source exactly once.
        if (!task.IsCompleted) ThrowNotCompleted();
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Blocks the calling thread until <paramref name="task"/> is done and rethrows its exception. Only for work
    /// that runs on the thread pool end to end: a task that needs the main thread to pump would deadlock here.
    /// </summary>
    public static void WaitOnPool(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // The caller promises the task completes without this thread; blocking is then safe.
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Blocks the calling thread until <paramref name="task"/> is done and returns its result. Only for work that
    /// runs on the thread pool end to end: a task that needs the main thread to pump would deadlock here.
    /// </summary>
    public static T WaitOnPool<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // The caller promises the task completes without this thread; blocking is then safe.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Blocks the calling thread until <paramref name="task"/> is done or <paramref name="timeout"/> passes; true when
    /// it is done (its outcome is then read with <see cref="ReadCompleted(Task)"/>). Only for work that runs on the
    /// thread pool end to end.
    /// </summary>
    public static bool WaitOnPool(Task task, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(task);
        // A handle wait neither throws the task's exception nor needs the main thread.
        return ((IAsyncResult)task).AsyncWaitHandle.WaitOne(timeout);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotCompleted() => throw new InvalidOperationException("The task has not completed.");
}
