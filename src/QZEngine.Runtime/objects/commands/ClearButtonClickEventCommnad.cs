using Platform.EngineUI;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Removes every listener from the click event of the engine-UI button of the object at the path.</summary>
public sealed class ClearButtonClickEventCommnad : BaseCommand<ClearButtonClickEventCommnad>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var button = wrapper.GetComponentFromCache<Button>(RelativePath);
        if (button) button!.OnClick.RemoveAllListeners();
    }
}
