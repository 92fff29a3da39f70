using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Multiplies the orthographic size of the camera of the object at the path by the factor.</summary>
public sealed class SetCameraOrthographicSizeSacleCommand : BaseCommand<SetCameraOrthographicSizeSacleCommand, float>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var camera = wrapper.GetComponentFromCache<Camera>(RelativePath);
        if (camera) camera!.OrthographicSize *= CommandValue;
    }
}
