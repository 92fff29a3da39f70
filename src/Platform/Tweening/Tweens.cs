using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Tweening;

/// <summary>
/// Starts and runs tweens. The frame loop advances every active tween by the scaled frame time after the frame
/// updates. A new tween of the same kind on the same target kills the older one. Main thread.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a tween whose ease is <see cref="Ease.Unset"/>.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static readonly List<Tween> s_active = new();

    /// <summary>The number of tweens still running.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < s_active.Count; i++)
                if (s_active[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>Tweens <paramref name="target"/>'s local position to <paramref name="endValue"/> over <paramref name="duration"/> seconds (0 or less: at once on the next frame).</summary>
    public static LocalMoveTween LocalMove(Transform target, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        KillOf<LocalMoveTween>(target);
        var tween = new LocalMoveTween(target, endValue, duration, snapping);
        s_active.Add(tween);
        return tween;
    }

    /// <summary>Tweens <paramref name="target"/>'s fill amount to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static FillAmountTween FillAmount(Image target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        KillOf<FillAmountTween>(target);
        var tween = new FillAmountTween(target, endValue, duration);
        s_active.Add(tween);
        return tween;
    }

    /// <summary>The running tween of kind <typeparamref name="T"/> on <paramref name="target"/>, or null.</summary>
    public static T? ActiveOn<T>(EngineObject target) where T : Tween
    {
        for (var i = 0; i < s_active.Count; i++)
            if (s_active[i] is T tween && tween.IsActive && ReferenceEquals(tween.Target, target)) return tween;
        return null;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; answers how many were running.</summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < s_active.Count; i++)
        {
            var tween = s_active[i];
            if (!tween.IsActive || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Advances every tween by <paramref name="delta"/> seconds and drops the ended ones; no allocation.</summary>
    internal static void Update(float delta)
    {
        var write = 0;
        var count = s_active.Count;
        for (var read = 0; read < count; read++)
        {
            var tween = s_active[read];
            if (tween.Advance(delta)) s_active[write++] = tween;
        }
        s_active.RemoveRange(write, count - write);
    }

    /// <summary>Forgets every tween without writing, for tests.</summary>
    internal static void Reset() => s_active.Clear();

    private static void KillOf<T>(EngineObject target) where T : Tween
    {
        for (var i = 0; i < s_active.Count; i++)
            if (s_active[i] is T tween && ReferenceEquals(tween.Target, target)) tween.Kill();
    }
}
