using System.Numerics;
using Platform.Tweening;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Starts a tween of the local position of the object at the path to (x, y, z) over the duration in seconds, without snapping, with the ease.</summary>
public sealed class SetLocalMoveTweenCommand : XYZCommand<SetLocalMoveTweenCommand>
{
    public float Duration { get; private set; }

    public Ease Ease { get; private set; }

    public SetLocalMoveTweenCommand Update(float x, float y, float z, float duration, Ease ease, string? relativePath)
    {
        Duration = duration;
        Ease = ease;
        return Update(x, y, z, relativePath);
    }

    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) Tweens.LocalMove(go!.Transform, new Vector3(_x, _y, _z), Duration, false).SetEase(Ease);
    }

    /// <summary>Also resets the duration to 0 and the ease to unset.</summary>
    public override void Dispose()
    {
        Duration = 0f;
        Ease = Ease.Unset;
        base.Dispose();
    }
}
