using Platform.Engine;
using Platform.EngineUI;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Sets the font of the engine-UI text of the object at the path from a font wrapper. The values are the loader id and the asset's handle. While the asset still loads, the command defers
/// itself onto the asset's wrapper and runs again, with these same values, once the asset has loaded.
/// </summary>
public sealed class SetTextFontCommand : BaseCommand<SetTextFontCommand, int, ResWrapperRef>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var target = wrapper.GetComponentFromCache<Text>(RelativePath);
        if (!target) return;
        if (AssetCommandLookup.Find<ResWrapperBase<Font>>(CommandValue, CommandValue1) is not { } asset) return;
        if (asset.Loaded)
        {
            target!.Font = asset.GetGO();
            return;
        }

        if (!asset.Loading) return;
        HoldBack();
        asset.PushCommand(new ResWrapperCommand.SetGoWrapperCommand<Font>(this, wrapper), true);
    }
}
