/*
 * Turns a point in time into an interpolated value along one of a fixed set of curves. Code that
 * picks the curve at run time goes through Easing, which settles ended durations and late times
 * before it dispatches. The curves can also be called directly; they take t and d as given, so d
 * must not be zero and t is not capped. The out-in curves hold no formula of their own: they
 * rescale their arguments and call the matching out and in curves. There is no state, so calls
 * need no order.
 */
using System.Diagnostics.CodeAnalysis;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The easing curves of <see cref="EasingType"/> 0 to 18 (t elapsed time, b begin value, c change, d duration)
/// and their dispatcher. Powers above two and the sine and cosine are taken in double precision on the
/// single-precision ratio and rounded back; everything else is single precision.
/// </summary>
public static class EasingFunctions
{
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// The value of the curve <paramref name="easingType"/> after <paramref name="elapsed"/> seconds, the elapsed time
    /// capped at <paramref name="duration"/> (a negative one extrapolates). A duration of 0 or less has already ended:
    /// the answer is <paramref name="begin"/> + <paramref name="change"/>. Throws <see cref="ArgumentException"/>
    /// for the types without a curve.
    /// </summary>
    public static float Easing(float elapsed, float begin, float change, float duration, EasingType easingType)
    {
        // Written as a negation so that a NaN duration ends here too. The type is not looked at
        // yet, so one without a curve throws only when the duration is positive.
        if (!(duration > 0f)) return begin + change;
        // A NaN elapsed time fails the comparison and counts as the full duration.
        var t = elapsed < duration ? elapsed : duration;
        switch (easingType)
        {
            case EasingType.Linear: return Linear(t, begin, change, duration);
            case EasingType.InQuad: return InQuad(t, begin, change, duration);
            case EasingType.OutQuad: return OutQuad(t, begin, change, duration);
            case EasingType.InOutQuad: return InOutQuad(t, begin, change, duration);
            case EasingType.OutInQuad: return OutInQuad(t, begin, change, duration);
            case EasingType.InCubic: return InCubic(t, begin, change, duration);
            case EasingType.OutCubic: return OutCubic(t, begin, change, duration);
            case EasingType.InOutCubic: return InOutCubic(t, begin, change, duration);
            case EasingType.OutInCubic: return OutInCubic(t, begin, change, duration);
            case EasingType.InQuart: return InQuart(t, begin, change, duration);
            case EasingType.OutQuart: return OutQuart(t, begin, change, duration);
            case EasingType.InOutQuart: return InOutQuart(t, begin, change, duration);
            case EasingType.OutInQuart: return OutInQuart(t, begin, change, duration);
            case EasingType.InQuint: return InQuint(t, begin, change, duration);
            case EasingType.OutQuint: return OutQuint(t, begin, change, duration);
            case EasingType.InOutQuint: return InOutQuint(t, begin, change, duration);
            case EasingType.OutInQuint: return OutInQuint(t, begin, change, duration);
            case EasingType.InSine: return InSine(t, begin, change, duration);
            case EasingType.OutSine: return OutSine(t, begin, change, duration);
            default:
                ThrowUnsupported(easingType);
                // Not reached, but the compiler needs it: DoesNotReturn informs nullable analysis,
                // not the check that each path returns.
                return 0f;
        }
    }

    /// <summary>
    /// Multiplies before dividing, where other curves form t / d first; reordering can change the
    /// last bits of the result.
    /// </summary>
    public static float Linear(float t, float b, float c, float d) => c * t / d + b;

    public static float InQuad(float t, float b, float c, float d)
    {
        var u = t / d;
        return c * u * u + b;
    }

    public static float OutQuad(float t, float b, float c, float d)
    {
        var u = t / d;
        return -c * u * (u - 2f) + b;
    }

    /// <summary>
    /// v runs from 0 to 2 and the halves meet at v = 1: there w = 0 and the second formula gives b
    /// + c / 2, and at v = 2 it gives b + c.
    /// </summary>
    public static float InOutQuad(float t, float b, float c, float d)
    {
        var v = 2f * (t / d);
        if (v < 1f) return c / 2f * v * v + b;
        var w = v - 1f;
        return -c / 2f * (w * (w - 2f) - 1f) + b;
    }

    /// <summary>
    /// Each half covers half the change at double speed. At t = d / 4 the out curve is halfway and
    /// gives b + 0.375c; at 3d / 4 the in curve, starting from b + c / 2, gives b + 0.625c.
    /// </summary>
    public static float OutInQuad(float t, float b, float c, float d) =>
        t < d / 2f ? OutQuad(2f * t, b, c / 2f, d) : InQuad(2f * t - d, b + c / 2f, c / 2f, d);

    public static float InCubic(float t, float b, float c, float d) => c * Pow(t / d, 3) + b;

    public static float OutCubic(float t, float b, float c, float d) => c * (Pow(t / d - 1f, 3) + 1f) + b;

    public static float InOutCubic(float t, float b, float c, float d)
    {
        var v = 2f * (t / d);
        if (v < 1f) return c / 2f * Pow(v, 3) + b;
        return c / 2f * (Pow(v - 2f, 3) + 2f) + b;
    }

    public static float OutInCubic(float t, float b, float c, float d) =>
        t < d / 2f ? OutCubic(2f * t, b, c / 2f, d) : InCubic(2f * t - d, b + c / 2f, c / 2f, d);

    public static float InQuart(float t, float b, float c, float d) => c * Pow(t / d, 4) + b;

    /// <summary>
    /// The even power loses the sign of t / d - 1, hence -c and - 1 where the odd powers use c and
    /// + 1. Halfway: -c * (0.0625 - 1) = 0.9375c.
    /// </summary>
    public static float OutQuart(float t, float b, float c, float d) => -c * (Pow(t / d - 1f, 4) - 1f) + b;

    public static float InOutQuart(float t, float b, float c, float d)
    {
        var v = 2f * (t / d);
        if (v < 1f) return c / 2f * Pow(v, 4) + b;
        return -c / 2f * (Pow(v - 2f, 4) - 2f) + b;
    }

    public static float OutInQuart(float t, float b, float c, float d) =>
        t < d / 2f ? OutQuart(2f * t, b, c / 2f, d) : InQuart(2f * t - d, b + c / 2f, c / 2f, d);

    public static float InQuint(float t, float b, float c, float d) => c * Pow(t / d, 5) + b;

    public static float OutQuint(float t, float b, float c, float d) => c * (Pow(t / d - 1f, 5) + 1f) + b;

    public static float InOutQuint(float t, float b, float c, float d)
    {
        var v = 2f * (t / d);
        if (v < 1f) return c / 2f * Pow(v, 5) + b;
        return c / 2f * (Pow(v - 2f, 5) + 2f) + b;
    }

    public static float OutInQuint(float t, float b, float c, float d) =>
        t < d / 2f ? OutQuint(2f * t, b, c / 2f, d) : InQuint(2f * t - d, b + c / 2f, c / 2f, d);

    /// <summary>
    /// The cosine falls from 1 to about 0, so adding c makes the curve start at b; halfway it has
    /// covered about 0.293c.
    /// </summary>
    public static float InSine(float t, float b, float c, float d) =>
        -c * (float)System.Math.Cos(t / d * HalfPi) + c + b;

    public static float OutSine(float t, float b, float c, float d) =>
        c * (float)System.Math.Sin(t / d * HalfPi) + b;

    /// <summary>Throws the dispatcher's <see cref="ArgumentException"/> for a type without a curve.</summary>
    internal static void CheckSupported(EasingType easingType)
    {
        // The unsigned cast turns negative values into large ones, so one comparison rejects both
        // ends. It relies on OutSine being the highest type with a case in Easing; a new curve
        // must keep the two in step.
        if ((uint)easingType > (uint)EasingType.OutSine) ThrowUnsupported(easingType);
    }

    /// <summary>
    /// Rounds to single precision once, after the power; repeated single-precision multiplication
    /// could give different last bits.
    /// </summary>
    private static float Pow(float value, int power) => (float)System.Math.Pow(value, power);

    [DoesNotReturn]
    private static void ThrowUnsupported(EasingType easingType) =>
        throw new ArgumentException("Unsupported easing type: " + easingType);
}
