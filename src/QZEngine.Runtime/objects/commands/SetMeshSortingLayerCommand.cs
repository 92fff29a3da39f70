using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the sorting-layer name of the mesh renderer of the object at the path and, with the flag, of every mesh renderer among its descendants, inactive ones included.</summary>
public sealed class SetMeshSortingLayerCommand : BaseCommand<SetMeshSortingLayerCommand, string, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        if (!wrapper.GetGOFromCache(RelativePath)) return;
        var own = wrapper.GetComponentFromCache<MeshRenderer>(RelativePath);
        if (own) own!.SortingLayerName = CommandValue!;
        if (!CommandValue1) return;
        var all = wrapper.GetChildrenComponentsFromCache<MeshRenderer>(RelativePath, true);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i]) all[i].SortingLayerName = CommandValue!;
        }
    }
}
