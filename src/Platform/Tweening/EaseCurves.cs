namespace Platform.Tweening;

/// <summary>The curves of <see cref="Ease"/>: each maps progress 0..1 to 0..1 at the ends (the back curves overshoot in between).</summary>
public static class EaseCurves
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>The share of the change at <paramref name="progress"/> (clamped to 0..1); <see cref="Ease.Unset"/> is <see cref="Tweens.DefaultEase"/>.</summary>
    public static float Evaluate(Ease ease, float progress)
    {
        var t = progress <= 0f ? 0f : progress >= 1f ? 1f : progress;
        switch (ease == Ease.Unset ? Tweens.DefaultEase : ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                var u = 1f - t;
                return 1f - 4f * u * u * u;
            }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            }
            default: return t;
        }
    }
}
