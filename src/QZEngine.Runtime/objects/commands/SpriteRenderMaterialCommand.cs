using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Sets the material of the sprite renderer of the object at the path from a material wrapper; it first assigns the wrapper's present material (none unless loaded), so the renderer has none while the material loads or after its load failed. The values are the loader id and the asset's handle. While the asset still loads, the command defers
/// itself onto the asset's wrapper and runs again, with these same values, once the asset has loaded.
/// </summary>
public sealed class SpriteRenderMaterialCommand : BaseCommand<SpriteRenderMaterialCommand, int, ResWrapperRef>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var target = wrapper.GetComponentFromCache<SpriteRenderer>(RelativePath);
        if (!target) return;
        if (AssetCommandLookup.Find<ResWrapperBase<Material>>(CommandValue, CommandValue1) is not { } asset) return;
        target!.Material = asset.GetGO();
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
