using System.Numerics;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the local scale of the object at the path.</summary>
public sealed class SetScaleCommand : XYZCommand<SetScaleCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Transform.LocalScale = new Vector3(_x, _y, _z);
    }
}
