namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Runs on the wrapper to re-parent: once the parent wrapper is loaded and has an object at the path, the target's
/// root object goes under it (keeping its world placement with the flag).
/// </summary>
public sealed class SetParentCommand : BaseCommand<SetParentCommand, GOWrapperBase, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var parentWrapper = CommandValue;
        if (parentWrapper is null || !parentWrapper.Loaded) return;
        var root = wrapper.GetGO();
        var parent = parentWrapper.GetGOFromCache(RelativePath);
        if (!root || !parent) return;
        root!.Transform.SetParent(parent!.Transform, CommandValue1);
    }
}
