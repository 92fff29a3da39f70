using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Schedule;

public static class ProcessingTaskExtension
{
    /// <summary>
    /// The eased value of <paramref name="task"/> at <paramref name="now"/>, held within the range on the side of
    /// the end value whichever way the range runs: exactly the end value once the elapsed time reaches the duration,
    /// and at once for a duration of 0 or less. Not a number when an operand is not.
    /// </summary>
    public static float CalValue(this IProcessingTask task, double now)
    {
        ArgumentNullException.ThrowIfNull(task);
        var end = task.EndValue;
        var duration = task.Duration;
        var elapsed = now - task.StartedAt;
        if (!(duration > 0f) || elapsed >= duration) return end;

        var begin = task.Begin;
        var value = EasingFunctions.Easing((float)elapsed, begin, end - begin, duration, task.EasingType);
        return end >= begin ? MathF.Min(end, value) : MathF.Max(end, value);
    }
}
