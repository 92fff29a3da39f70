namespace QZEngine.Runtime.Schedule;

/// <summary>
/// A callback due at fixed intervals, a given number of times or without end. A late call restarts the interval
/// from itself (missed calls are dropped, not made up); each call receives the seconds since the previous one.
/// </summary>
public class DefaultScheduleTask : IGeneralScheduleTask
{
    private Action<float>? _action;
    private double _lastCallAt;
    private float _interval;
    private int _remainTimes;
    private double _nextCallAt;

    public virtual void UpdateAction(Action<float>? action, double now, float interval, int remainTimes, float delay)
    {
        _interval = interval;
        _lastCallAt = now;
        _action = action;
        _nextCallAt = now + delay;
        _remainTimes = remainTimes;
    }

    public virtual void FixNowPadding(double nowPadding) => _nextCallAt += nowPadding;

    public virtual bool IsValid => _remainTimes != 0;

    /// <summary>A spent task is never called again.</summary>
    public virtual void TryCall(double now)
    {
        if (_remainTimes == 0) return;
        if (AOT.MathUtils.TryCallTask(now, _interval, IsLoop, ref _lastCallAt, ref _nextCallAt, ref _remainTimes, out var padding))
            _action?.Invoke(padding);
    }

    public virtual void Dispose()
    {
        _action = null;
        _lastCallAt = 0d;
        _interval = 0f;
        _remainTimes = 0;
        GC.SuppressFinalize(this);
    }

    private bool IsLoop => _remainTimes == ScheduleService.LoopRemainTimes;
}
