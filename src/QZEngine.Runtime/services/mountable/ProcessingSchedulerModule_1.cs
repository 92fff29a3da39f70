using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Module;

/// <summary>An owner's private eased-value scheduler, lent at mount and given back with the module.</summary>
public sealed class ProcessingSchedulerModule<TTask> : IMountableModule where TTask : class, IProcessingTask, new()
{
    private IProcessingScheduler<TTask>? _scheduler;

    /// <summary>The scheduler held since the mount; none before it and after the release.</summary>
    public IProcessingScheduler<TTask>? Scheduler => _scheduler;

    public void Mount(IModuleTarget moduleDelegate) =>
        _scheduler = QZServices.GetRequired<IScheduleService>().GetScheduler<ProcessingScheduler<TTask>>();

    /// <summary>The scheduler's (id, task), or (-1, none) without a scheduler or when nothing stays scheduled. The easing comes before the callback here.</summary>
    public (int TaskId, TTask? Task) Schedule(float begin, float endValue, float duration, EasingType easingType = EasingType.Linear,
        Action<float>? action = null)
    {
        if (_scheduler is null) return (ScheduleService.InValidTaskId, null);
        return _scheduler.Schedule(begin, endValue, duration, action, easingType);
    }

    public void UnSchedule(int taskId) => _scheduler?.UnSchedule(taskId);

    public void Dispose()
    {
        var scheduler = _scheduler;
        _scheduler = null;
        if (scheduler is not null) QZServices.Get<IScheduleService>()?.ReturnScheduler(scheduler);
    }
}
