
/*
 * Looks the object up when run and skips a missing one; a null name becomes empty text.
 */
namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Renames the object at the path.</summary>
public sealed class SetNameCommand : BaseCommand<SetNameCommand, string>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Name = CommandValue ?? string.Empty;
    }
}
