using Platform.EngineUI;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the text of the engine-UI text of the object at the path.</summary>
public sealed class SetTextFieldCommand : BaseCommand<SetTextFieldCommand, string>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var text = wrapper.GetComponentFromCache<Text>(RelativePath);
        if (text) text!.TextValue = CommandValue ?? string.Empty;
    }
}
