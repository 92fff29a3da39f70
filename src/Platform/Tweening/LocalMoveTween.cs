using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>Moves a transform's local position from where it was at the start to <see cref="EndValue"/>.</summary>
public sealed class LocalMoveTween : Tween
{
    internal LocalMoveTween(Transform target, Vector3 endValue, float duration, bool snapping) : base(target, duration)
    {
        StartValue = target.LocalPosition;
        EndValue = endValue;
        Snapping = snapping;
    }

    public Vector3 StartValue { get; }

    public Vector3 EndValue { get; }

    /// <summary>Whether written positions are rounded to whole numbers.</summary>
    public bool Snapping { get; }

    private protected override void Apply(float share)
    {
        var value = StartValue + (EndValue - StartValue) * share;
        if (Snapping) value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        ((Transform)Target).LocalPosition = value;
    }
}
