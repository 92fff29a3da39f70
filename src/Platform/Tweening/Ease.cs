namespace Platform.Tweening;

/// <summary>How a tween's progress (0 to 1 over its duration) maps to the share of the change applied.</summary>
public enum Ease
{
    /// <summary>No ease chosen: the tween uses <see cref="Tweens.DefaultEase"/>.</summary>
    Unset = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
}
