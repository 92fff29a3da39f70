
namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the index of the object at the path among its siblings.</summary>
public sealed class SetSiblingIndexCommand : BaseCommand<SetSiblingIndexCommand, int>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Transform.SetSiblingIndex(CommandValue);
    }
}
