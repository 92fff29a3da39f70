using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// A clock and a task table advanced by <see cref="ILoop.Update"/>. Task ids are numbered by each scheduler from 0
/// and never reused by it. Frame-loop thread only.
/// </summary>
public interface IScheduler : IDisposable, ILoop
{
    /// <summary>A stopped scheduler is not updated: its clock stands still and its tasks are not called.</summary>
    bool IsRunning { get; }

    /// <summary>Sets the clock; every task keeps its remaining wait.</summary>
    void FixNow(double now);

    /// <summary>Cancels the task <paramref name="taskIndex"/>: a pending one at once, one in the table at the next removal point.</summary>
    void UnSchedule(int taskIndex);

    /// <summary>Stores where the task objects come from.</summary>
    void BindPoolService(IReferencePoolService poolService);

    void Stop();

    void Resume();
}
