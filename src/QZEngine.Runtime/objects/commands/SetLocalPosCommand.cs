using System.Numerics;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the local position of the object at the path.</summary>
public sealed class SetLocalPosCommand : XYZCommand<SetLocalPosCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Transform.LocalPosition = new Vector3(_x, _y, _z);
    }
}
