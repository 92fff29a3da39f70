using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Schedule;

/// <summary>A scheduler of timed callbacks on tasks of <typeparamref name="TTask"/>.</summary>
public class GeneralScheduler<TTask> : BaseScheduler<TTask>, IGeneralScheduler where TTask : class, IGeneralScheduleTask, new()
{
    public virtual int ScheduleLoop(Action<float>? action, float interval, float delay = 0f) =>
        Schedule(action, interval, ScheduleService.LoopRemainTimes, delay);

    /// <summary>
    /// A count of 0 or below -1 would never end (the count runs past the endless marker) or never start: it is
    /// refused with a warning on the "Default" logger and answers -1.
    /// </summary>
    public virtual int Schedule(Action<float>? action, float interval, int remainTime = 1, float delay = 0f)
    {
        if (remainTime == 0 || remainTime < ScheduleService.LoopRemainTimes)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Warning(
                "Schedule refused: remainTime {0}; a task runs a positive number of times, or -1 for without end", remainTime);
            return ScheduleService.InValidTaskId;
        }

        var task = GetTask();
        task.UpdateAction(action, Now, interval, remainTime, delay);
        return FirstCall(task);
    }
}
