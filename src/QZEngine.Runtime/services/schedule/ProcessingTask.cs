using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Schedule;

/// <summary>A value eased over a duration; called on every pass until the elapsed time reaches the duration.</summary>
public class ProcessingTask : IProcessingTask
{
    private Action<float>? _callback;

    public virtual float Begin { get; private set; }

    public virtual float EndValue { get; private set; }

    public virtual float Duration { get; private set; }

    public virtual EasingType EasingType { get; private set; }

    public virtual double StartedAt { get; private set; }

    public virtual bool IsValid { get; private set; }

    public virtual void UpdateProcessing(double now, float begin, float endValue, float duration, Action<float>? callback = null,
        EasingType easingType = EasingType.Linear)
    {
        StartedAt = now;
        Begin = begin;
        EndValue = endValue;
        Duration = duration;
        _callback = callback;
        EasingType = easingType;
    }

    public virtual void Dispose()
    {
        IsValid = false;
        _callback = null;
        Begin = 0f;
        EndValue = 0f;
        Duration = 0f;
        EasingType = EasingType.Linear;
        StartedAt = 0d;
        GC.SuppressFinalize(this);
    }

    /// <summary>Does nothing: the start stays, so after a clock jump the elapsed time, and the value, follow the clock.</summary>
    public virtual void FixNowPadding(double nowPadding)
    {
    }

    public virtual void TryCall(double now)
    {
        var startedAt = StartedAt;
        var duration = Duration;
        _callback?.Invoke(this.CalValue(now));
        IsValid = now - startedAt < duration;
    }
}
