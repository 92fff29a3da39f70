using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the sorting order of the sprite renderer of the object at the path and, with the flag, of every sprite renderer among its descendants, inactive ones included.</summary>
public sealed class SetSpriteSortingOrderCommand : BaseCommand<SetSpriteSortingOrderCommand, int, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        if (!wrapper.GetGOFromCache(RelativePath)) return;
        var own = wrapper.GetComponentFromCache<SpriteRenderer>(RelativePath);
        if (own) own!.SortingOrder = CommandValue;
        if (!CommandValue1) return;
        var all = wrapper.GetChildrenComponentsFromCache<SpriteRenderer>(RelativePath, true);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i]) all[i].SortingOrder = CommandValue;
        }
    }
}
