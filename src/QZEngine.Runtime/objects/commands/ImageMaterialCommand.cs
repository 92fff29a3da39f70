using Platform.Engine;
using Platform.EngineUI;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Sets the material of the engine-UI image of the object at the path from a material wrapper. The values are the loader id and the asset's handle. While the asset still loads, the command defers
/// itself onto the asset's wrapper and runs again, with these same values, once the asset has loaded.
/// </summary>
public sealed class ImageMaterialCommand : BaseCommand<ImageMaterialCommand, int, ResWrapperRef>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var target = wrapper.GetComponentFromCache<Image>(RelativePath);
        if (!target) return;
        if (AssetCommandLookup.Find<ResWrapperBase<Material>>(CommandValue, CommandValue1) is not { } asset) return;
        if (asset.Loaded)
        {
            target!.Material = asset.GetGO();
            return;
        }

        if (!asset.Loading) return;
        HoldBack();
        asset.PushCommand(new ResWrapperCommand.SetGoWrapperCommand<Material>(this, wrapper), true);
    }
}
