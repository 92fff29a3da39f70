/*
 * Tests the geometry helpers of ObjUtils: points placed in a row or a fan, line intersection,
 * angles and ellipse positions. Results that pass through trigonometry are compared with a
 * tolerance, since floats seldom match exactly there.
 */
using System.Numerics;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public class LayoutTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-4f);
        Assert.Equal(expected.Y, actual.Y, 1e-4f);
        Assert.Equal(expected.Z, actual.Z, 1e-4f);
    }

    /// <summary>
    /// Odd counts have a point on the start itself; even counts straddle it by half an interval, so
    /// four points 2 apart lie at 1 and 3 on either side. The array order is part of the
    /// expectation and is not sorted by offset.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 0f })]
    [InlineData(3, new float[] { -2f, 0f, 2f })]
    [InlineData(4, new float[] { -3f, -1f, 3f, 1f })]
    [InlineData(5, new float[] { -2f, -4f, 0f, 2f, 4f })]
    public void Parallel_points_lie_across_the_direction_one_interval_apart(int count, float[] offsets)
    {
        var start = new Vector3(10f, 20f, 0f);
        var points = ObjUtils.GetParallelPoints(start, Vector3.UnitY, count, 2f);
        Assert.Equal(count, points.Length);
        // Up turned 90 degrees counter-clockwise about the forward axis is -x.
        for (var i = 0; i < count; i++) AssertClose(start + offsets[i] * -Vector3.UnitX, points[i]);
    }

    [Fact]
    public void Fanned_points_turn_the_direction_symmetrically()
    {
        var anchor = new Vector3(1f, 1f, 0f);
        var points = ObjUtils.GetSmartNpcPoints(Vector3.UnitX, 3, anchor, 30f, 2f);
        // The middle point keeps the given direction and its neighbours turn 30 degrees to either
        // side.
        var expectedAngles = new[] { -30f, 0f, 30f };
        Assert.Equal(3, points.Length);
        for (var i = 0; i < 3; i++)
        {
            var rad = expectedAngles[i] * MathF.PI / 180f;
            AssertClose(anchor + new Vector3(MathF.Cos(rad) * 2f, MathF.Sin(rad) * 2f, 0f), points[i]);
        }

        // A count of zero or less gives an empty array.
        Assert.Empty(ObjUtils.GetSmartNpcPoints(Vector3.UnitX, 0, anchor, 30f, 2f));
        Assert.Empty(ObjUtils.GetParallelPoints(anchor, Vector3.UnitX, -1, 1f));
    }

    [Fact]
    public void Lines_meet_unless_parallel()
    {
        Assert.True(ObjUtils.LineIntersectionPoint(out var hit, new Vector2(0f, 0f), new Vector2(2f, 2f), new Vector2(0f, 2f), new Vector2(2f, 0f)));
        Assert.Equal(new Vector2(1f, 1f), hit);

        // Both lines have slope 1. The out value still holds (1, 1) from the first call, so the
        // zero shows that a miss overwrites it.
        Assert.False(ObjUtils.LineIntersectionPoint(out hit, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(1f, 2f)));
        Assert.Equal(Vector2.Zero, hit);
    }

    /// <summary>
    /// A clockwise quarter turn comes out as 270, not -90. The row with (3, 0) shows that vector
    /// length has no influence.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 270f)]
    [InlineData(0f, 1f, 1f, 0f, 270f)]
    [InlineData(1f, 0f, 3f, 0f, 0f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    public void Angle_is_counter_clockwise_in_zero_to_360(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, ObjUtils.Angle(new Vector2(fx, fy), new Vector2(tx, ty)), 1e-3f);

    [Fact]
    public void Ellipse_positions_scale_cosine_and_sine_by_the_axes()
    {
        // At 90 degrees the cosine is only nearly zero in floats, hence the tolerance; the sine of
        // 1 times the second axis gives 2.
        var p = ObjUtils.GetRelativePositionOfEllipse(4f, 2f, 90f);
        Assert.Equal(0f, p.X, 1e-5f);
        Assert.Equal(2f, p.Y, 1e-5f);
        Assert.Equal(new Vector2(4f, 0f), ObjUtils.GetRelativePositionOfEllipse(4f, 2f, 0f));
    }
}
