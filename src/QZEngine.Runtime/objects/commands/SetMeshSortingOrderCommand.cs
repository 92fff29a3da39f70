using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the sorting order of the mesh renderer of the object at the path and, with the flag, of every mesh renderer among its descendants, inactive ones included.</summary>
public sealed class SetMeshSortingOrderCommand : BaseCommand<SetMeshSortingOrderCommand, int, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        if (!wrapper.GetGOFromCache(RelativePath)) return;
        var own = wrapper.GetComponentFromCache<MeshRenderer>(RelativePath);
        if (own) own!.SortingOrder = CommandValue;
        if (!CommandValue1) return;
        var all = wrapper.GetChildrenComponentsFromCache<MeshRenderer>(RelativePath, true);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i]) all[i].SortingOrder = CommandValue;
        }
    }
}
