using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets both flip flags of the sprite renderer of the object at the path.</summary>
public sealed class SetSpriteFlipCommand : BaseCommand<SetSpriteFlipCommand, bool, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var sprite = wrapper.GetComponentFromCache<SpriteRenderer>(RelativePath);
        if (!sprite) return;
        sprite!.FlipX = CommandValue;
        sprite.FlipY = CommandValue1;
    }
}
