using Platform.EngineUI;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Sets the fill amount of the engine-UI image of the object at the path.</summary>
public sealed class ImageFillAmountCommand : BaseCommand<ImageFillAmountCommand, float>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var image = wrapper.GetComponentFromCache<Image>(RelativePath);
        if (image) image!.FillAmount = CommandValue;
    }
}
