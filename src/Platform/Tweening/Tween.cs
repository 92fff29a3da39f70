using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// One running tween of one value of one engine object. It advances with scaled frame time from the frame loop,
/// ends on its own at its duration, and ends silently (without a last write) when its target was destroyed.
/// </summary>
public abstract class Tween
{
    private protected Tween(EngineObject target, float duration)
    {
        Target = target;
        Duration = duration;
    }

    /// <summary>The object whose value the tween changes.</summary>
    public EngineObject Target { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; }

    /// <summary>Seconds run so far.</summary>
    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True when the tween reached its end value (not killed, not cut off by its target's destruction).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Chooses the ease; answers this tween.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Stops the tween where it is (with <paramref name="complete"/>: jumps to the end value first).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Target) Finish();
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="delta"/> seconds; false once the tween is over.</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive) return false;
        if (!Target)
        {
            IsActive = false;
            return false;
        }
        Elapsed += delta;
        if (!(Duration > 0f) || Elapsed >= Duration)
        {
            Finish();
            IsActive = false;
            return false;
        }
        Apply(EaseCurves.Evaluate(Ease, Elapsed / Duration));
        return true;
    }

    private void Finish()
    {
        Elapsed = Duration;
        Apply(1f);
        IsComplete = true;
    }

    /// <summary>Writes the value at <paramref name="share"/> of the change (0 the start value, 1 the end value).</summary>
    private protected abstract void Apply(float share);
}
