using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Module;

/// <summary>
/// An owner's private general scheduler, lent by the schedule service at mount and given back with the module,
/// which ends every task on it.
/// </summary>
public sealed class SchedulerModule : IMountableModule
{
    private IGeneralScheduler? _scheduler;

    /// <summary>The scheduler held since the mount; none before it and after the release.</summary>
    public IGeneralScheduler? Scheduler => _scheduler;

    public void Mount(IModuleTarget moduleDelegate) =>
        _scheduler = QZServices.GetRequired<IScheduleService>().GetScheduler<GeneralScheduler<DefaultScheduleTask>>();

    /// <summary>The scheduler's task id, or -1 without a scheduler.</summary>
    public int ScheduleLoop(Action<float>? action, float interval, float delay = 0f) =>
        _scheduler?.ScheduleLoop(action, interval, delay) ?? ScheduleService.InValidTaskId;

    /// <summary>The scheduler's task id, or -1 without a scheduler.</summary>
    public int Schedule(Action<float>? action, float interval, int remainTime = 1, float delay = 0f) =>
        _scheduler?.Schedule(action, interval, remainTime, delay) ?? ScheduleService.InValidTaskId;

    public void UnSchedule(int taskId) => _scheduler?.UnSchedule(taskId);

    public void Dispose()
    {
        var scheduler = _scheduler;
        _scheduler = null;
        if (scheduler is not null) QZServices.Get<IScheduleService>()?.ReturnScheduler(scheduler);
    }
}
