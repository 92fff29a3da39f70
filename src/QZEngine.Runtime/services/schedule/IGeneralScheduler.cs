namespace QZEngine.Runtime.Services;

/// <summary>A scheduler of timed callbacks; each callback receives the seconds since the task's previous call.</summary>
public interface IGeneralScheduler : IScheduler
{
    /// <summary>Calls <paramref name="action"/> every <paramref name="interval"/> seconds without end, first after <paramref name="delay"/>; answers the task id.</summary>
    int ScheduleLoop(Action<float>? action, float interval, float delay = 0f);

    /// <summary>
    /// Calls <paramref name="action"/> <paramref name="remainTime"/> times (-1 for without end), every
    /// <paramref name="interval"/> seconds, first after <paramref name="delay"/> (at once for 0). Answers the task id,
    /// or -1 when nothing stays scheduled: the task was spent by its first call, or the count was neither positive nor -1.
    /// </summary>
    int Schedule(Action<float>? action, float interval, int remainTime = 1, float delay = 0f);
}
