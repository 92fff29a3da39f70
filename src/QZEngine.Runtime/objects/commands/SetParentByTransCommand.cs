using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Puts the wrapper's object under the given transform, keeping its world placement with the flag.</summary>
public sealed class SetParentByTransCommand : BaseCommand<SetParentByTransCommand, Transform, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        TransformParenting.Apply(wrapper, RelativePath, CommandValue, CommandValue1);
    }
}
