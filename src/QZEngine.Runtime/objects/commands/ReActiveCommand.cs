
namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Deactivates the object at the path, then activates it again.</summary>
public sealed class ReActiveCommand : BaseCommand<ReActiveCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (!go) return;
        go!.SetActive(false);
        go.SetActive(true);
    }
}
