using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// The legacy animation of the object at the path plays the named clip; with the flag every legacy animation of
/// the object and its active descendants plays it too (the object's own one a second time).
/// </summary>
public sealed class PlayAnimationCommand : BaseCommand<PlayAnimationCommand, string, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var clip = CommandValue;
        if (clip is null) return;
        var own = wrapper.GetComponentFromCache<Animation>(RelativePath);
        if (own) own!.Play(clip);
        if (!CommandValue1) return;
        var all = wrapper.GetChildrenComponentsFromCache<Animation>(RelativePath, false);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i]) all[i].Play(clip);
        }
    }
}
