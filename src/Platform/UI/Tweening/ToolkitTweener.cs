using System.Numerics;

namespace Platform.UI;

/// <summary>
/// One running tween, made by <see cref="ToolkitTweens"/>. Tweeners are reused once they end: keep a reference only
/// while <see cref="IsRunning"/>. Main thread only.
/// </summary>
public sealed class ToolkitTweener
{
    internal ToolkitObject? Target { get; set; }
    internal TweenProperty Property { get; set; }
    internal Vector2 From { get; set; }
    internal Vector2 To { get; set; }
    internal float Duration { get; set; }
    internal float Delay { get; set; }
    internal float Elapsed { get; set; }
    internal EaseType Ease { get; set; }
    internal Action? Completed { get; set; }
    internal bool Killed { get; set; }

    /// <summary>True until the tween ends or is killed.</summary>
    public bool IsRunning => !Killed;

    public ToolkitObject? TweenTarget => Target;

    public ToolkitTweener SetEase(EaseType ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of unscaled time before the tween starts moving.</summary>
    public ToolkitTweener SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed without completing).</summary>
    public ToolkitTweener OnComplete(Action? callback)
    {
        Completed = callback;
        return this;
    }

    internal void Apply(float progress)
    {
        var t = Ease switch
        {
            EaseType.QuadIn => progress * progress,
            EaseType.QuadOut => progress * (2 - progress),
            EaseType.QuadInOut => progress < 0.5f ? 2 * progress * progress : -1 + (4 - 2 * progress) * progress,
            _ => progress,
        };
        var v = Vector2.Lerp(From, To, t);
        var target = Target!;
        switch (Property)
        {
            case TweenProperty.Alpha: target.Alpha = v.X; break;
            case TweenProperty.X: target.X = v.X; break;
            case TweenProperty.Y: target.Y = v.X; break;
            case TweenProperty.Position: target.xy = v; break;
            case TweenProperty.Scale: target.SetScale(v.X, v.Y); break;
        }
    }

    internal void Reset()
    {
        Target = null;
        Completed = null;
        Elapsed = 0;
        Delay = 0;
        Ease = EaseType.Linear;
        Killed = false;
    }
}
