using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Schedule;

/// <summary>A scheduler of eased values on tasks of <typeparamref name="TTask"/>.</summary>
public class ProcessingScheduler<TTask> : BaseScheduler<TTask>, IProcessingScheduler<TTask>
    where TTask : class, IProcessingTask, new()
{
    /// <summary>Throws <see cref="ArgumentException"/> for an easing type without a curve, before anything is scheduled.</summary>
    public virtual (int TaskId, TTask? Task) Schedule(float begin, float endValue, float duration, Action<float>? action = null,
        EasingType easingType = EasingType.Linear)
    {
        EasingFunctions.CheckSupported(easingType);
        var task = GetTask();
        task.UpdateProcessing(Now, begin, endValue, duration, action, easingType);
        var id = FirstCall(task);
        return id == ScheduleService.InValidTaskId ? (id, null) : (id, task);
    }
}
