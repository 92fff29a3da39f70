namespace QZEngine.Runtime.Schedule;

/// <summary>A task of a scheduler's table; pooled.</summary>
public interface IScheduleTask : IDisposable
{
    /// <summary>Moves the task's next due time by the clock's jump.</summary>
    void FixNowPadding(double nowPadding);

    /// <summary>False once the task is spent.</summary>
    bool IsValid { get; }

    /// <summary>Calls the task's callback when it is due at <paramref name="now"/>.</summary>
    void TryCall(double now);
}
