/*
 * Checks the geometry, bit-packing, angle and chance helpers with small figures that can be worked
 * out by hand. The 3D segment and polygon helpers are given shapes laid out on the X and Z axes,
 * with Y as the height. Cases at the boundary matter as much as the plain ones: shared end points,
 * edges, corners, parallel lines and values at the ends of a range.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Math;

namespace QZEngine.Runtime.Tests.Utils.Math;

public sealed class MathUtilsTests
{
    /// <summary>
    /// A square of side 4 and a right triangle whose slanted edge is the line x + y = 4; corners
    /// are listed in order around the shape.
    /// </summary>
    private static readonly Vector2[] s_square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
    private static readonly Vector2[] s_triangle = [new(0, 0), new(4, 0), new(0, 4)];

    [Fact]
    public void The_diagonals_of_a_square_cross_at_its_centre()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(1, 0, 1);
        var c = new Vector3(1, 0, 0);
        var d = new Vector3(0, 0, 1);

        Assert.True(MathUtils.IsIntersectV3(a, b, c, d));
        Assert.True(MathUtils.TryGetIntersectPointV3(a, b, c, d, out var point));
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), point);
    }

    /// <summary>
    /// Each row holds four points, a to d, for the segments a-b and c-d. In the third row the lines
    /// z = x and z = 2 - x meet at x = 1, but the second segment only starts at x = 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 1)] // share an end point only
    [InlineData(0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 1)] // parallel
    [InlineData(0, 0, 0, 1, 0, 1, 2, 0, 0, 3, 0, -1)] // would cross beyond their ends
    public void Segments_that_only_touch_or_do_not_reach_do_not_cross(float ax, float ay, float az, float bx, float by, float bz,
        float cx, float cy, float cz, float dx, float dy, float dz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var c = new Vector3(cx, cy, cz);
        var d = new Vector3(dx, dy, dz);

        Assert.False(MathUtils.IsIntersectV3(a, b, c, d));
        Assert.False(MathUtils.TryGetIntersectPointV3(a, b, c, d, out var point));
        // On failure the out point is zero, so only the return value tells a miss from a crossing
        // at the origin.
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void Segments_in_different_planes_have_no_crossing_point()
    {
        // Seen from above these segments cross at (0.5, 0.5), but one lies at height 0 and the
        // other at height 1.
        Assert.False(MathUtils.TryGetIntersectPointV3(new(0, 0, 0), new(1, 0, 1), new(1, 1, 0), new(0, 1, 1), out var point));
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void Lines_meet_beyond_their_given_points_and_parallel_or_skew_lines_do_not()
    {
        // The first line is the X axis and the second runs along Z at x = 5, so they meet at (5,
        // 0, 0), outside both pairs of points.
        Assert.True(MathUtils.GetStraightIntersect(new(0, 0, 0), new(1, 0, 0), new(5, 0, 2), new(5, 0, 3), out var meet));
        Assert.Equal(new Vector3(5, 0, 0), meet);

        Assert.False(MathUtils.GetStraightIntersect(new(0, 0, 0), new(2, 0, 0), new(0, 0, 1), new(2, 0, 1), out meet));
        Assert.Equal(Vector3.Zero, meet);
        Assert.False(MathUtils.GetStraightIntersect(new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 1, 1), out meet));
        // The first two points coincide and give no direction; as that point lies on the second
        // line, it is returned as the meeting point.
        Assert.True(MathUtils.GetStraightIntersect(new(2, 0, 2), new(2, 0, 2), new(0, 0, 0), new(1, 0, 1), out meet));
        Assert.Equal(new Vector3(2, 0, 2), meet);
    }

    [Fact]
    public void A_segment_crossing_a_diagonal_crosses_the_rectangle_and_one_inside_it_does_not()
    {
        Assert.True(MathUtils.IsIntersectLineRect(-1, 2, 5, 2, 0, 4, 4, 0));
        // This short segment lies inside the rectangle on y = 3x and reaches neither diagonal, y =
        // x or y = 4 - x, so it does not count as crossing.
        Assert.False(MathUtils.IsIntersectLineRect(0.5f, 1.5f, 0.6f, 1.8f, 0, 4, 4, 0));
        Assert.False(MathUtils.IsIntersectLineRect(5, 5, 6, 6, 0, 4, 4, 0));
    }

    /// <summary>
    /// Edges and corners count as inside, with either setting of the flag, while 0.01 beyond an
    /// edge is already outside.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, false, true)]
    [InlineData(0f, 0f, false, true)]
    [InlineData(2f, 0f, false, true)]
    [InlineData(2f, 0f, true, true)]
    [InlineData(4f, 3f, true, true)]
    [InlineData(4.01f, 2f, false, false)]
    [InlineData(-0.01f, 2f, true, false)]
    public void Points_in_on_and_outside_a_square(float x, float y, bool axisAligned, bool inside)
    {
        Assert.Equal(inside, MathUtils.PointInPolygonV2(new Vector2(x, y), s_square, 4, axisAligned));
        // The 3D form must ignore height: the point is at 9, the polygon at -3, and the answer
        // equals the 2D one.
        Assert.Equal(inside, MathUtils.PointInPolygonV3(new Vector3(x, 9, y), s_square.Select(p => new Vector3(p.X, -3, p.Y)).ToArray(), 4, axisAligned));
    }

    [Fact]
    public void A_point_on_a_slanted_edge_counts_unless_only_axis_aligned_edges_are_asked_for()
    {
        // (2, 2) lies exactly on the slanted edge, as 2 + 2 = 4. The axis-aligned call below uses
        // (1, 1), which is inside the triangle and on no edge.
        Assert.True(MathUtils.PointInPolygonV2(new Vector2(2, 2), s_triangle, 3, false));
        Assert.True(MathUtils.PointInPolygonV2(new Vector2(1, 1), s_triangle, 3, true));
        Assert.False(MathUtils.PointInPolygonV2(new Vector2(3, 3), s_triangle, 3, false));
        // A length of 0 leaves no polygon, so even a point within the triangle is outside.
        Assert.False(MathUtils.PointInPolygonV2(new Vector2(1, 1), s_triangle, 0, false));
    }

    [Fact]
    public void Only_the_first_point_length_points_make_the_polygon()
    {
        Vector2[] withExtra = [new(0, 0), new(4, 0), new(0, 4), new(100, 100)];

        // With the fourth corner included, (50, 50) would lie on the closing edge from (100, 100)
        // to (0, 0) and count as inside.
        Assert.False(MathUtils.PointInPolygonV2(new Vector2(50, 50), withExtra, 3, false));
    }

    [Fact]
    public void Cross_products_and_points_on_segments()
    {
        // The sides (2, 0) and (0, 2) give 2 * 2 - 0 * 0 = 4, twice the area of the triangle.
        Assert.Equal(4f, MathUtils.VectorCross(0, 0, 2, 0, 0, 2));
        Assert.True(MathUtils.IsPointOnSegment(1, 1, 0, 0, 2, 2));
        // (3, 3) is on the same line but past the end at (2, 2), so being in line is not enough.
        Assert.False(MathUtils.IsPointOnSegment(3, 3, 0, 0, 2, 2));
    }

    [Fact]
    public void The_Bezier_point_runs_from_start_to_end_through_the_middle_weight()
    {
        var start = new Vector3(0, 0, 0);
        var middle = new Vector3(1, 2, 0);
        var end = new Vector3(2, 0, 0);

        Assert.Equal(start, MathUtils.GetBezierPoint(0, start, middle, end));
        Assert.Equal(end, MathUtils.GetBezierPoint(1, start, middle, end));
        // At 0.5 the weights are 0.25, 0.5 and 0.25, so y is 0.5 * 2 = 1: the curve is drawn
        // towards the middle point without reaching it.
        Assert.Equal(new Vector3(1, 1, 0), MathUtils.GetBezierPoint(0.5f, start, middle, end));
    }

    [Fact]
    public void Bit_packing_splits_back_into_its_halves()
    {
        var packed = MathUtils.MakeLong(-2, -3);

        // The first argument fills the high half. A negative low half must not spread its sign
        // bits upwards, or the -2 would be lost.
        Assert.Equal(unchecked((long)0xFFFFFFFE_FFFFFFFDUL), packed);
        Assert.Equal(-2, MathUtils.HiInt(packed));
        Assert.Equal(-3, MathUtils.LowInt(packed));
        Assert.Equal(0x0000_0001_0000_0002L, MathUtils.MakeLong(1, 2));
        // Only the low 16 bits of each argument are kept, so the leading 1 and 2 disappear.
        var dword = MathUtils.MakeDword(0x1_ABCD, 0x2_1234);
        Assert.Equal(unchecked((int)0xABCD_1234), dword);
        Assert.Equal(0x1234, MathUtils.LoWord(dword));
        // The packed int is negative, yet its high word comes back as the positive 0xABCD, without
        // sign extension.
        Assert.Equal(0xABCD, MathUtils.HiWord(dword));
    }

    /// <summary>
    /// The step is always one unit towards the target, however far away it is, and zero once there.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 9, 6)]
    [InlineData(5, -9, 4)]
    public void IntLerp_moves_one_step(int from, int to, int expected) => Assert.Equal(expected, MathUtils.IntLerp(from, to));

    /// <summary>
    /// The result lies from 0 up to but not including 360: -450 + 720 = 270, and 720 becomes 0, not
    /// 360.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(365f, 5f)]
    [InlineData(-450f, 270f)]
    public void Angles_are_brought_into_one_turn(float angle, float expected) =>
        Assert.Equal(expected, MathUtils.GetNormalizedAngle(angle), 4);

    [Fact]
    public void Chance_rolls_at_the_extremes_are_certain()
    {
        // A fixed seed makes the 200 rolls repeatable; 100 must succeed and 0 or below must fail
        // on each of them, for the float and byte forms alike.
        EngineRandom.InitState(1234);
        for (var i = 0; i < 200; i++)
        {
            Assert.True(MathUtils.Probability(100f));
            Assert.True(MathUtils.Probability((byte)100));
            Assert.False(MathUtils.Probability((byte)0));
            Assert.False(MathUtils.Probability(-1f));
        }
    }
}
