using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Schedule;

/// <summary>
/// The schedule service: its own general scheduler and lent pooled schedulers, all updated once per frame with
/// the scaled frame time. Schedulers lent or given back during an update join or leave the running set at the
/// update's fixed points, so callbacks may take and give back schedulers. Frame-loop thread only.
/// </summary>
public class ScheduleService : IScheduleService, IBehaviourUpdate
{
    /// <summary>The id answered when no task was kept.</summary>
    public const int InValidTaskId = -1;

    /// <summary>The remaining-call count of a task without end.</summary>
    public const int LoopRemainTimes = -1;

    private readonly IReferencePoolService _poolService;
    private readonly HashSet<IScheduler> _runningSchedulers = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IScheduler> _runningSchedulersToAdd = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IScheduler> _schedulersToRemove = new(ReferenceEqualityComparer.Instance);
    private readonly GeneralScheduler<DefaultScheduleTask> _general;
    private readonly ITimeService _timeService;

    public ScheduleService(IReferencePoolService poolService, ITimeService timeService)
    {
        ArgumentNullException.ThrowIfNull(poolService);
        ArgumentNullException.ThrowIfNull(timeService);
        _poolService = poolService;
        _timeService = timeService;
        _general = new GeneralScheduler<DefaultScheduleTask>();
        _general.BindPoolService(poolService);
    }

    public virtual IGeneralScheduler Default => _general;

    public virtual TScheduler GetScheduler<TScheduler>() where TScheduler : class, IScheduler, IDisposable, new()
    {
        var scheduler = _poolService.GetPool<TScheduler>().Get();
        scheduler.FixNow(_timeService.LocalSeconds);
        scheduler.Resume();
        scheduler.BindPoolService(_poolService);
        scheduler.MarkReturnBySelf();
        _runningSchedulersToAdd.Add(scheduler);
        return scheduler;
    }

    public virtual void ReturnScheduler(IScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        scheduler.Stop();
        if (_runningSchedulers.Contains(scheduler) || _runningSchedulersToAdd.Contains(scheduler))
            _schedulersToRemove.Add(scheduler);
    }

    public virtual void FixNow(double now)
    {
        _general.FixNow(now);
        foreach (var scheduler in _runningSchedulers) scheduler.FixNow(now);
        foreach (var scheduler in _runningSchedulersToAdd) scheduler.FixNow(now);
    }

    /// <summary>Gives back every lent scheduler once and empties the default one; a second call does nothing more.</summary>
    public virtual void Dispose()
    {
        _general.Dispose();
        ReturnAll(_runningSchedulers);
        ReturnAll(_schedulersToRemove);
        ReturnAll(_runningSchedulersToAdd);
        GC.SuppressFinalize(this);
    }

    /// <summary>The default scheduler, the running ones, then the returns, then the schedulers lent since the last update join.</summary>
    public virtual void Update(float deltaTime)
    {
        if (_general.IsRunning) _general.Update(deltaTime);

        foreach (var scheduler in _runningSchedulers)
        {
            if (scheduler.IsRunning) scheduler.Update(deltaTime);
        }

        if (_schedulersToRemove.Count > 0)
        {
            foreach (var scheduler in _schedulersToRemove)
            {
                if (_runningSchedulers.Remove(scheduler) || _runningSchedulersToAdd.Remove(scheduler)) scheduler.ReturnToPool();
            }

            _schedulersToRemove.Clear();
        }

        if (_runningSchedulersToAdd.Count > 0)
        {
            foreach (var scheduler in _runningSchedulersToAdd) _runningSchedulers.Add(scheduler);
            _runningSchedulersToAdd.Clear();
        }
    }

    /// <summary>Runs <see cref="Update(float)"/>; the unscaled time is not used.</summary>
    public virtual void Update(float deltaTime, float realElapseSeconds) => Update(deltaTime);

    /// <summary>The number of schedulers updated every frame, the default one not included.</summary>
    internal int RunningCount => _runningSchedulers.Count;

    private static void ReturnAll(HashSet<IScheduler> schedulers)
    {
        foreach (var scheduler in schedulers) scheduler.ReturnToPool();
        schedulers.Clear();
    }
}
