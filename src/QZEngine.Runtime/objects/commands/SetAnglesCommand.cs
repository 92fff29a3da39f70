using System.Numerics;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the local Euler angles (degrees) of the object at the path.</summary>
public sealed class SetAnglesCommand : XYZCommand<SetAnglesCommand>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var go = wrapper.GetGOFromCache(RelativePath);
        if (go) go!.Transform.LocalEulerAngles = new Vector3(_x, _y, _z);
    }
}
