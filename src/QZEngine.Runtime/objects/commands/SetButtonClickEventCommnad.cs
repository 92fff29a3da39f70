using Platform.EngineUI;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Adds the callback to the click event of the engine-UI button of the object at the path.</summary>
public sealed class SetButtonClickEventCommnad : BaseCommand<SetButtonClickEventCommnad, Action>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var button = wrapper.GetComponentFromCache<Button>(RelativePath);
        if (button && CommandValue is { } callback) button!.OnClick.AddListener(callback);
    }
}
