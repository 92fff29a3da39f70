namespace QZEngine.Runtime.Schedule;

/// <summary>A timed callback task.</summary>
public interface IGeneralScheduleTask : IScheduleTask
{
    /// <summary>Fills the task: first due at <paramref name="now"/> + <paramref name="delay"/>, then every <paramref name="interval"/>, <paramref name="remainTimes"/> times (-1 without end).</summary>
    void UpdateAction(Action<float>? action, double now, float interval, int remainTimes, float delay);
}
