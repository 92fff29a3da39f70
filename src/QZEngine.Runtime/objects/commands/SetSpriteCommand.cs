using Platform.Assets;
using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Sets the sprite of the sprite renderer of the object at the path from any sprite wrapper (plain or atlas sprite). The values are the loader id and the asset's handle. While the asset still loads, the command defers
/// itself onto the asset's wrapper and runs again, with these same values, once the asset has loaded.
/// </summary>
public sealed class SetSpriteCommand : BaseCommand<SetSpriteCommand, int, ResWrapperRef>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var target = wrapper.GetComponentFromCache<SpriteRenderer>(RelativePath);
        if (!target) return;
        if (AssetCommandLookup.Find<ResWrapperBase<Sprite>>(CommandValue, CommandValue1) is not { } asset) return;
        if (asset.Loaded)
        {
            target!.Sprite = asset.GetGO();
            return;
        }

        if (!asset.Loading) return;
        HoldBack();
        asset.PushCommand(new ResWrapperCommand.SetGoWrapperCommand<Sprite>(this, wrapper), true);
    }
}
