using Platform.EngineUI;

namespace Platform.Tweening;

/// <summary>Changes an engine-UI image's fill amount from its value at the start to <see cref="EndValue"/>.</summary>
public sealed class FillAmountTween : Tween
{
    internal FillAmountTween(Image target, float endValue, float duration) : base(target, duration)
    {
        StartValue = target.FillAmount;
        EndValue = endValue;
    }

    public float StartValue { get; }

    public float EndValue { get; }

    private protected override void Apply(float share) => ((Image)Target).FillAmount = StartValue + (EndValue - StartValue) * share;
}
