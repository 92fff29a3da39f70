using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The tween engine. Tweens run on unscaled time, so the UI moves while the game is paused (time scale 0); the stage
/// advances them once per frame. A tween whose target is disposed stops without touching it; killing any tween from
/// a completion callback is safe. Running tweens allocate nothing per frame. Main thread only.
/// </summary>
public static class ToolkitTweens
{
    private static readonly List<ToolkitTweener> s_active = new();
    private static readonly Stack<ToolkitTweener> s_free = new();

    /// <summary>Running tweens.</summary>
    public static int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < s_active.Count; i++)
                if (!s_active[i].Killed) n++;
            return n;
        }
    }

    /// <summary>Fades <paramref name="target"/>'s alpha from its current value to <paramref name="endValue"/>.</summary>
    public static ToolkitTweener TweenFade(ToolkitObject target, float endValue, float duration)
        => Start(target, TweenProperty.Alpha, new Vector2(target.Alpha, 0), new Vector2(endValue, 0), duration);

    public static ToolkitTweener TweenMoveX(ToolkitObject target, float endValue, float duration)
        => Start(target, TweenProperty.X, new Vector2(target.X, 0), new Vector2(endValue, 0), duration);

    public static ToolkitTweener TweenMoveY(ToolkitObject target, float endValue, float duration)
        => Start(target, TweenProperty.Y, new Vector2(target.Y, 0), new Vector2(endValue, 0), duration);

    public static ToolkitTweener TweenMove(ToolkitObject target, Vector2 endValue, float duration)
        => Start(target, TweenProperty.Position, target.xy, endValue, duration);

    public static ToolkitTweener TweenScale(ToolkitObject target, Vector2 endValue, float duration)
        => Start(target, TweenProperty.Scale, new Vector2(target.ScaleX, target.ScaleY), endValue, duration);

    private static ToolkitTweener Start(ToolkitObject target, TweenProperty property, Vector2 from, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweener = s_free.Count > 0 ? s_free.Pop() : new ToolkitTweener();
        tweener.Target = target;
        tweener.Property = property;
        tweener.From = from;
        tweener.To = to;
        tweener.Duration = Math.Max(0, duration);
        s_active.Add(tweener);
        return tweener;
    }

    /// <summary>True while a tween of <paramref name="target"/> runs.</summary>
    public static bool IsTweening(ToolkitObject target)
    {
        for (var i = 0; i < s_active.Count; i++)
            if (!s_active[i].Killed && ReferenceEquals(s_active[i].Target, target)) return true;
        return false;
    }

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end and calls back first.</summary>
    public static void Kill(ToolkitObject target, bool complete = false)
    {
        for (var i = 0; i < s_active.Count; i++)
        {
            var t = s_active[i];
            if (t.Killed || !ReferenceEquals(t.Target, target)) continue;
            Finish(t, complete && !target.isDisposed);
        }
    }

    /// <summary>Stops every tween without its callback.</summary>
    public static void KillAll()
    {
        for (var i = 0; i < s_active.Count; i++) s_active[i].Killed = true;
    }

    /// <summary>Drops every tween and the reusable tweeners. Safe to repeat.</summary>
    public static void Clean()
    {
        KillAll();
        s_active.Clear();
        s_free.Clear();
    }

    /// <summary>Advances every tween by <paramref name="unscaledDelta"/> seconds; tweens started meanwhile begin with the next call.</summary>
    internal static void Update(float unscaledDelta)
    {
        var count = s_active.Count;
        for (var i = 0; i < count && i < s_active.Count; i++)
        {
            var t = s_active[i];
            if (t.Killed) continue;
            if (t.Target is null || t.Target.isDisposed)
            {
                t.Killed = true;
                continue;
            }
            t.Elapsed += unscaledDelta;
            if (t.Elapsed < t.Delay) continue;
            var progress = t.Duration <= 0 ? 1 : Math.Min(1, (t.Elapsed - t.Delay) / t.Duration);
            t.Apply(progress);
            if (progress >= 1) Finish(t, callBack: true);
        }
        Compact();
    }

    private static void Finish(ToolkitTweener t, bool callBack)
    {
        if (callBack && !t.Killed && t.Target is { isDisposed: false }) t.Apply(1);
        t.Killed = true;
        var completed = t.Completed;
        t.Completed = null;
        if (callBack) completed?.Invoke();
    }

    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < s_active.Count; read++)
        {
            var t = s_active[read];
            if (t.Killed)
            {
                t.Reset();
                s_free.Push(t);
            }
            else
            {
                s_active[write++] = t;
            }
        }
        s_active.RemoveRange(write, s_active.Count - write);
    }
}
