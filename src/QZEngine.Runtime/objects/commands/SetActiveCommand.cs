namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the active state of the object at the path.</summary>
public sealed class SetActiveCommand : BaseCommand<SetActiveCommand, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.SetActive(CommandValue);
    }
}
