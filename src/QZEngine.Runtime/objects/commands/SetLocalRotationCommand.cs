using System.Numerics;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the local rotation of the object at the path to the quaternion (x, y, z, w).</summary>
public sealed class SetLocalRotationCommand : XYZWCommand<SetLocalRotationCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Transform.LocalRotation = new Quaternion(_x, _y, _z, _w);
    }
}
