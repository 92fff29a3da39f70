using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the layer of the object at the path and, with the flag, of every descendant, inactive ones included; a layer outside 0 to 31 changes nothing.</summary>
public sealed class SetLayerCommand : BaseCommand<SetLayerCommand, int, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        if ((uint)CommandValue > 31) return;
        var go = wrapper.GetGOFromCache(RelativePath);
        if (!go) return;
        go!.Layer = CommandValue;
        if (!CommandValue1) return;
        var all = wrapper.GetChildrenComponentsFromCache<Transform>(RelativePath, true);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i]) all[i].GameObject.Layer = CommandValue;
        }
    }
}
