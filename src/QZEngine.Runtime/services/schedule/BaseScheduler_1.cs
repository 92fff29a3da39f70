using System.Diagnostics.CodeAnalysis;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Schedule;

/// <summary>
/// A clock and a task table with fixed points: tasks accepted during an update wait in a pending table until the
/// update's end, and cancelled ids leave the table only at the removal points at the update's start and after its
/// pass, so callbacks may schedule and cancel while the table is walked. A pass visits tasks in ascending id.
/// Pooled; frame-loop thread only.
/// </summary>
public abstract class BaseScheduler<TTask> : IScheduler where TTask : class, IScheduleTask, new()
{
    private readonly TaskTable<TTask> _taskMap = new();
    private readonly TaskTable<TTask> _tasksToAdd = new();
    private readonly HashSet<int> _tasksToRemove = new();
    private int _taskId;
    private IReferencePoolService? _poolService;

    /// <summary>The clock, in seconds.</summary>
    public double Now { get; protected set; }

    public virtual bool IsRunning { get; private set; } = true;

    /// <summary>Tasks in the table (the pending ones not included).</summary>
    internal int TaskCount => _taskMap.Count;

    /// <summary>The next task id; the counter survives disposal, so a pooled scheduler never reuses an id.</summary>
    private int TaskId
    {
        get
        {
            var id = _taskId;
            _taskId = id == int.MaxValue ? 0 : id + 1;
            return id;
        }
    }

    /// <summary>Sets the clock and moves every task's due time by the jump.</summary>
    public virtual void FixNow(double now)
    {
        var padding = now - Now;
        Now = now;
        ShiftTasks(_taskMap, padding);
        ShiftTasks(_tasksToAdd, padding);
    }

    public virtual void UnSchedule(int taskIndex)
    {
        if (_tasksToAdd.TryTake(taskIndex, out var pending))
        {
            _tasksToAdd.Compact();
            pending!.ReturnToPool();
        }

        _tasksToRemove.Add(taskIndex);
    }

    public virtual void BindPoolService(IReferencePoolService poolService)
    {
        ArgumentNullException.ThrowIfNull(poolService);
        _poolService = poolService;
    }

    public virtual void Stop() => IsRunning = false;

    public virtual void Resume() => IsRunning = true;

    /// <summary>Gives every task back to its pool and drops the pool service; the clock, the id counter and the running flag stay.</summary>
    public virtual void Dispose()
    {
        ReturnAll(_tasksToAdd);
        ReturnAll(_taskMap);
        _tasksToRemove.Clear();
        _poolService = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Removal point, clock, pass, removal point, merge. A callback that stops the scheduler ends the update after
    /// itself; what is left to do happens in the next update.
    /// </summary>
    public virtual void Update(float deltaTime)
    {
        RemoveCancelled();
        Now += deltaTime;

        var now = Now;
        var count = _taskMap.Count;
        for (var i = 0; i < count; i++)
        {
            var task = _taskMap.TaskAt(i);
            if (task is null) continue;
            if (task.IsValid) task.TryCall(now);
            if (!task.IsValid) _tasksToRemove.Add(_taskMap.IdAt(i));
            if (!IsRunning) return;
        }

        RemoveCancelled();
        MergePending();
    }

    /// <summary>A task from the pool of <typeparamref name="TTask"/>, marked to return there by itself.</summary>
    protected TTask GetTask()
    {
        var pool = _poolService ?? ThrowNoPoolService();
        return pool.GetPool<TTask>().Get().MarkReturnBySelf();
    }

    /// <summary>Calls the filled task once; a task spent by that call goes back to its pool (-1), any other waits for the merge under a new id.</summary>
    protected int FirstCall(TTask task)
    {
        try
        {
            task.TryCall(Now);
        }
        catch
        {
            task.ReturnToPool();
            throw;
        }

        if (!task.IsValid)
        {
            task.ReturnToPool();
            return ScheduleService.InValidTaskId;
        }

        var id = TaskId;
        _tasksToAdd.Set(id, task)?.ReturnToPool();
        return id;
    }

    private void RemoveCancelled()
    {
        if (_tasksToRemove.Count == 0) return;
        foreach (var id in _tasksToRemove)
        {
            if (_taskMap.TryTake(id, out var task)) task!.ReturnToPool();
        }

        _tasksToRemove.Clear();
        _taskMap.Compact();
    }

    private void MergePending()
    {
        var count = _tasksToAdd.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var task = _tasksToAdd.TaskAt(i);
            if (task is not null) _taskMap.Set(_tasksToAdd.IdAt(i), task)?.ReturnToPool();
        }

        _tasksToAdd.Clear();
    }

    private static void ShiftTasks(TaskTable<TTask> table, double padding)
    {
        for (var i = 0; i < table.Count; i++) table.TaskAt(i)?.FixNowPadding(padding);
    }

    private static void ReturnAll(TaskTable<TTask> table)
    {
        var count = table.Count;
        for (var i = 0; i < count; i++) table.TaskAt(i)?.ReturnToPool();
        table.Clear();
    }

    [DoesNotReturn]
    private static IReferencePoolService ThrowNoPoolService() =>
        throw new InvalidOperationException("The scheduler has no pool service: it was disposed or never bound.");
}
