using System.Numerics;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the world position of the object at the path.</summary>
public sealed class SetPosCommand : XYZCommand<SetPosCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Transform.Position = new Vector3(_x, _y, _z);
    }
}
