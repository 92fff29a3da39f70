using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Schedule;

/// <summary>A scheduler of eased values.</summary>
public interface IProcessingScheduler<TTask> : IScheduler where TTask : IProcessingTask
{
    /// <summary>
    /// Eases from <paramref name="begin"/> to <paramref name="endValue"/> over <paramref name="duration"/> seconds,
    /// passing the current value to <paramref name="action"/> at once and on every update until the end value.
    /// Answers (id, task), or (-1, none) when nothing stays scheduled (a duration of 0 or less ends at once).
    /// </summary>
    (int TaskId, TTask? Task) Schedule(float begin, float endValue, float duration, Action<float>? action = null,
        EasingType easingType = EasingType.Linear);
}
