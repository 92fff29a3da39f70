namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Runs on the parent wrapper: once the child wrapper is loaded, its root object goes under the object at the path
/// (keeping its world placement with the flag). A parent inside the child's own subtree is refused by the engine.
/// </summary>
public sealed class SetChildCommand : BaseCommand<SetChildCommand, GOWrapperBase, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var child = CommandValue;
        if (child is null || !child.Loaded) return;
        var childRoot = child.GetGO();
        var parent = wrapper.GetGOFromCache(RelativePath);
        if (!childRoot || !parent) return;
        childRoot!.Transform.SetParent(parent!.Transform, CommandValue1);
    }
}
