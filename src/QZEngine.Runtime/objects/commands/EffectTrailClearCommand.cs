using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Clears every trail renderer of the object at the path and its active descendants.</summary>
public sealed class EffectTrailClearCommand : BaseCommand<EffectTrailClearCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var all = wrapper.GetChildrenComponentsFromCache<TrailRenderer>(RelativePath, false);
        if (all is null) return;
        for (var i = 0; i < all.Count; i++)
        {
            var item = all[i];
            if (item) item!.Clear();
        }
    }
}
