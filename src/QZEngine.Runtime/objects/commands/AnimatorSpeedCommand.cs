using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the speed of every animator of the object at the path and its active descendants.</summary>
public sealed class AnimatorSpeedCommand : BaseCommand<AnimatorSpeedCommand, float>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var all = wrapper.GetChildrenComponentsFromCache<Animator>(RelativePath, false);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            var item = all[i];
            if (item) item!.Speed = CommandValue;
        }
    }
}
