using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Module;

/// <summary>
/// Calls the owner's <see cref="ISecondUpdateModuleTarget.SecondUpdate"/> at mount and then once per second of
/// the owner's scheduler clock (scaled frame time; seconds missed in a long frame are dropped), through the
/// owner's <see cref="SchedulerModule"/>. On an owner without that contract it stays idle.
/// </summary>
public sealed class SecondUpdateModule : IMountableModule<ISecondUpdateModuleTarget>
{
    private readonly Action<float> _tick;
    private int _index;
    private ISecondUpdateModuleTarget? _target;
    private IGeneralScheduler? _scheduler;

    public SecondUpdateModule()
    {
        _tick = Tick;
    }

    public void Mount(IModuleTarget moduleDelegate)
    {
        if (moduleDelegate is not ISecondUpdateModuleTarget target) return;
        var schedulerModule = target.GetModule<SchedulerModule>();
        _target = target;
        _scheduler = schedulerModule?.Scheduler;
        _index = schedulerModule?.ScheduleLoop(_tick, 1f) ?? ScheduleService.InValidTaskId;
    }

    /// <summary>
    /// Cancels the tick only on the scheduler it was scheduled on, and only while the owner's scheduler module
    /// still holds that scheduler: a task of the same id on a later scheduler of the owner is left alone.
    /// </summary>
    public void Dispose()
    {
        var target = _target;
        var scheduler = _scheduler;
        _target = null;
        _scheduler = null;
        var index = _index;
        _index = 0;
        if (target is null || scheduler is null) return;

        var service = QZServices.Get<IModuleService>();
        if (service is not null && service.TryGetModule<SchedulerModule>(target, out var schedulerModule)
                                && ReferenceEquals(schedulerModule!.Scheduler, scheduler))
            scheduler.UnSchedule(index);
    }

    private void Tick(float elapsed) => _target?.SecondUpdate();
}
