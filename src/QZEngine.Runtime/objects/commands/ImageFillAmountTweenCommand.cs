using Platform.EngineUI;
using Platform.Tweening;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Starts a tween of the engine-UI image's fill amount to the value over the duration in seconds.</summary>
public sealed class ImageFillAmountTweenCommand : BaseCommand<ImageFillAmountTweenCommand, float, float>
{
    public override void Execute(GOWrapperBase wrapper)
    {
        var image = wrapper.GetComponentFromCache<Image>(RelativePath);
        if (image) Tweens.FillAmount(image!, CommandValue, CommandValue1);
    }
}
