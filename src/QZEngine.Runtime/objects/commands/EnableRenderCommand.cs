using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Switches the mesh renderer and the sprite renderer of the object at the path, those it has.</summary>
public sealed class EnableRenderCommand : BaseCommand<EnableRenderCommand, bool>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var mesh = wrapper.GetComponentFromCache<MeshRenderer>(RelativePath);
        if (mesh) mesh!.Enabled = CommandValue;
        var sprite = wrapper.GetComponentFromCache<SpriteRenderer>(RelativePath);
        if (sprite) sprite!.Enabled = CommandValue;
    }
}
