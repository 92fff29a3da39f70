using Platform.Engine;

namespace Platform.Tasks;

/// <summary>Fire-and-forget starts whose failures reach the console instead of vanishing.</summary>
public static class TaskExtensions
{
    private static readonly Action<Task> s_report = static t => Report(t);

    /// <summary>Lets the task run; an exception it ends with is written to the console (cancellation is not an error).</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) Report(task);
        else task.ContinueWith(s_report, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
        {
            TaskReads.ReadCompleted(task);
            return;
        }
        task.AsTask().Forget();
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully)
        {
            _ = TaskReads.ReadCompleted(task);
            return;
        }
        task.AsTask().Forget();
    }

    private static void Report(Task task)
    {
        if (!task.IsFaulted) return;
        var error = task.Exception!;
        var inner = error.InnerExceptions.Count == 1 ? error.InnerExceptions[0] : error;
        if (inner is OperationCanceledException) return;
        Debug.LogException(inner);
    }
}
