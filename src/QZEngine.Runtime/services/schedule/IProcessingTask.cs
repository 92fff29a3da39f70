using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Schedule;

/// <summary>A value eased from <see cref="Begin"/> to <see cref="EndValue"/> over <see cref="Duration"/> seconds.</summary>
public interface IProcessingTask : IScheduleTask
{
    float Begin { get; }

    float EndValue { get; }

    float Duration { get; }

    EasingType EasingType { get; }

    /// <summary>The scheduler's clock when the task was filled.</summary>
    double StartedAt { get; }

    void UpdateProcessing(double now, float begin, float endValue, float duration, Action<float>? callback = null,
        EasingType easingType = EasingType.Linear);
}
