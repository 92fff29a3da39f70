/*
 * Pins the values of EasingFunctions.Easing, whose arguments are elapsed time, begin value,
 * change, duration and curve type. The theories run the supported curves through their end points,
 * degenerate durations and midpoint. The facts call single curves where the midpoint tells too
 * little, and the last theory covers types that are refused.
 */
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Utils.Easing;

public sealed class EasingFunctionsTests
{
    /// <summary>
    /// Depends on the order of the enum: the values from Linear to OutSine must all have a curve.
    /// One declared outside that range is not picked up here.
    /// </summary>
    public static TheoryData<EasingType> Supported()
    {
        var data = new TheoryData<EasingType>();
        for (var t = EasingType.Linear; t <= EasingType.OutSine; t++) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Supported))]
    public void Every_curve_starts_at_its_begin_and_stops_at_its_end(EasingType type)
    {
        // The third argument is a change, not an end value: 3 + 5 = 8. Time past the duration
        // holds the end value, also for a falling curve, 3 - 5 = -2.
        Assert.Equal(3f, EasingFunctions.Easing(0f, 3f, 5f, 2f, type), 5);
        Assert.Equal(8f, EasingFunctions.Easing(2f, 3f, 5f, 2f, type), 5);
        Assert.Equal(8f, EasingFunctions.Easing(9f, 3f, 5f, 2f, type), 5);
        Assert.Equal(-2f, EasingFunctions.Easing(9f, 3f, -5f, 2f, type), 5);
    }

    [Theory]
    [MemberData(nameof(Supported))]
    public void A_duration_of_zero_has_already_ended(EasingType type)
    {
        // With no duration even an elapsed time of 0 gives the end value. The comparison is exact,
        // without a tolerance.
        Assert.Equal(8f, EasingFunctions.Easing(0f, 3f, 5f, 0f, type));
        Assert.Equal(8f, EasingFunctions.Easing(1f, 3f, 5f, -1f, type));
    }

    [Theory]
    [InlineData(EasingType.Linear, 5f)]
    [InlineData(EasingType.InQuad, 2.5f)]
    [InlineData(EasingType.OutQuad, 7.5f)]
    [InlineData(EasingType.InOutQuad, 5f)]
    [InlineData(EasingType.OutInQuad, 5f)]
    [InlineData(EasingType.InCubic, 1.25f)]
    [InlineData(EasingType.OutCubic, 8.75f)]
    [InlineData(EasingType.InOutCubic, 5f)]
    [InlineData(EasingType.OutInCubic, 5f)]
    [InlineData(EasingType.InQuart, 0.625f)]
    [InlineData(EasingType.OutQuart, 9.375f)]
    [InlineData(EasingType.InOutQuart, 5f)]
    [InlineData(EasingType.OutInQuart, 5f)]
    [InlineData(EasingType.InQuint, 0.3125f)]
    [InlineData(EasingType.OutQuint, 9.6875f)]
    [InlineData(EasingType.InOutQuint, 5f)]
    [InlineData(EasingType.OutInQuint, 5f)]
    [InlineData(EasingType.InSine, 2.9289322f)]
    [InlineData(EasingType.OutSine, 7.0710678f)]
    public void At_half_the_duration_each_curve_gives_its_own_value(EasingType type, float expected)
    {
        // Half of the duration and a change of 10 make the rows easy to check: InQuad is 10 * 0.5²
        // = 2.5 and InSine is 10 * (1 - cos 45°) = 2.929. The InOut and OutIn curves all give 5
        // here, so this point cannot tell them apart.
        Assert.Equal(expected, EasingFunctions.Easing(1f, 0f, 10f, 2f, type), 5);
    }

    [Fact]
    public void The_out_in_curves_switch_halves_at_the_middle()
    {
        // Time 0.5 is halfway through the first half, where the Out curve has covered 0.75 of that
        // half's change of 5. Time 1.5 is halfway through the second, where the In curve adds 0.25
        // of 5 to the 5 already reached.
        Assert.Equal(0.75f * 5f, EasingFunctions.OutInQuad(0.5f, 0f, 10f, 2f), 5);
        Assert.Equal(5f + 0.25f * 5f, EasingFunctions.OutInQuad(1.5f, 0f, 10f, 2f), 5);
        Assert.Equal(5f, EasingFunctions.OutInCubic(1f, 0f, 10f, 2f), 5);
    }

    [Fact]
    public void A_negative_elapsed_time_extrapolates()
    {
        // Time is held at the end but not at the start: 10 * -1 / 2 = -5.
        Assert.Equal(-5f, EasingFunctions.Easing(-1f, 0f, 10f, 2f, EasingType.Linear), 5);
    }

    /// <summary>
    /// The first two are named enum members without a curve. 99 has no name, so the message ends in
    /// the number.
    /// </summary>
    [Theory]
    [InlineData(EasingType.InOutSine)]
    [InlineData(EasingType.OutInBounce)]
    [InlineData((EasingType)99)]
    public void Types_without_a_curve_are_refused_by_name(EasingType type)
    {
        var error = Assert.Throws<ArgumentException>(() => EasingFunctions.Easing(0f, 0f, 1f, 1f, type));

        Assert.Equal("Unsupported easing type: " + type, error.Message);
    }
}
