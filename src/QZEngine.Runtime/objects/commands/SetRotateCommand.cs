
namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Rotates the object at the path by Euler angles in degrees about its own axes, added to its rotation.</summary>
public sealed class SetRotateCommand : XYZCommand<SetRotateCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Transform.Rotate(_x, _y, _z);
    }
}
