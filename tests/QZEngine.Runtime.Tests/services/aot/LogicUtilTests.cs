/*
 * Checks the integer arithmetic behind grid positions: packing a signed pair into one int and
 * back, building an anchor from wrapped coordinates, and filling a set with the packed cells of a
 * view. The tests call static LogicUtil methods and share no state. The view tests build their
 * expected sets with EncodePosNum, so if they fail together with the encoding tests, look at the
 * encoding first.
 */
using QZEngine.Runtime.AOT;

namespace QZEngine.Runtime.Tests.Services.Aot;

public sealed class LogicUtilTests
{
    /// <summary>
    /// The hundred-millions digit carries the signs: 1 for a negative x, 2 for a negative y, 3 for
    /// both. So (-12, 34) becomes 100,000,000 + 12 * 10,000 + 34 = 100,120,034. The 9999 rows fill
    /// both four-digit fields.
    /// </summary>
    [Theory]
    [InlineData(12, 34, 120_034)]
    [InlineData(-12, 34, 100_120_034)]
    [InlineData(12, -34, 200_120_034)]
    [InlineData(-12, -34, 300_120_034)]
    [InlineData(0, 0, 0)]
    [InlineData(9999, 9999, 99_999_999)]
    [InlineData(-9999, -9999, 399_999_999)]
    public void Positions_encode_to_the_stored_form_and_decode_back(int x, int y, int encoded)
    {
        Assert.Equal(encoded, LogicUtil.EncodePosNum(x, y));
        LogicUtil.DecodePosNum(encoded, out var dx, out var dy);
        Assert.Equal((x, y), (dx, dy));
    }

    [Fact]
    public void Every_position_with_the_largest_y_values_round_trips()
    {
        // These are the rows where single-precision decoding went wrong.
        for (var y = 9984; y <= 9999; y++)
        {
            for (var x = 0; x <= 9999; x++)
            {
                foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
                {
                    var px = sx * x;
                    var py = sy * y;
                    LogicUtil.DecodePosNum(LogicUtil.EncodePosNum(px, py), out var dx, out var dy);
                    if (dx != px || dy != py) Assert.Fail($"({px}, {py}) decoded as ({dx}, {dy})");
                }
            }
        }
    }

    [Fact]
    public void A_sign_digit_of_four_or_more_decodes_non_negative()
    {
        LogicUtil.DecodePosNum(400_120_034, out var x, out var y);
        Assert.Equal((12, 34), (x, y));
    }

    /// <summary>
    /// With size 100 the anchor is x * 100 + y once a coordinate past the size is reduced: 105
    /// becomes 5, giving 507. A negative coordinate stays as it is: -1 * 100 + 7 = -93.
    /// </summary>
    [Theory]
    [InlineData(105, 7, 507)]
    [InlineData(5, 107, 507)]
    [InlineData(-1, 7, -93)]
    [InlineData(99, 99, 9999)]
    public void Anchors_wrap_only_coordinates_past_the_map(int x, int y, int anchor) =>
        Assert.Equal(anchor, LogicUtil.GetAnchorByXY(100, x, y));

    /// <summary>
    /// Cells are flat x, y pairs. Raising the minimum from -10 to 0 drops (-1, 1) and (1, -1),
    /// leaving six of eight.
    /// </summary>
    [Theory]
    [InlineData(-10, 10, new[] { -1, 1, 0, 0, 0, 1, 0, 2, 1, -1, 1, 0, 1, 1, 2, 0 })]
    [InlineData(0, 10, new[] { 0, 0, 0, 1, 0, 2, 1, 0, 1, 1, 2, 0 })]
    public void The_view_around_a_position_holds_its_diamond_within_bounds(int min, int max, int[] cells)
    {
        var expected = new HashSet<int>();
        for (var i = 0; i < cells.Length; i += 2) expected.Add(LogicUtil.EncodePosNum(cells[i], cells[i + 1]));
        // The stale 42 must be gone afterwards, since the method replaces the set's content
        // instead of adding to it.
        var result = new HashSet<int> { 42 };

        LogicUtil.GetPoints(0, 1, 1, max, min, result);

        Assert.Equal(expected, result);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(0, 4)]
    [InlineData(3, 1)]
    public void The_view_holds_the_cells_of_its_rotated_rectangle(int widthRadius, int heightRadius)
    {
        var result = new HashSet<int>();
        var centre = LogicUtil.EncodePosNum(50, 50);

        LogicUtil.GetPoints(centre, widthRadius, heightRadius, 1000, -1000, result);

        var expected = new HashSet<int>();
        for (var u = -20; u <= 20; u++)
        {
            for (var v = -20; v <= 20; v++)
            {
                // The sum u + v runs along the height and the difference u - v along the width.
                // The lower height bound is 2 higher than symmetry would give, so a height radius
                // of 1 allows sums 0 to 2.
                if (u + v >= -2 * heightRadius + 2 && u + v <= 2 * heightRadius && u - v >= -2 * widthRadius && u - v <= 2 * widthRadius)
                    expected.Add(LogicUtil.EncodePosNum(50 + u, 50 + v));
            }
        }

        Assert.Equal(expected, result);
        // Even sums have 2w + 1 cells and odd sums 2w, over 2h even and 2h - 1 odd sums. For radii
        // 1 and 1 that is 2 * 3 + 1 * 2 = 8.
        Assert.Equal(8 * heightRadius * widthRadius + 2 * heightRadius - 2 * widthRadius, result.Count);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, 0)]
    public void A_view_without_extent_is_empty(int widthRadius, int heightRadius)
    {
        var result = new HashSet<int> { 1 };
        LogicUtil.GetPoints(0, widthRadius, heightRadius, 10, -10, result);
        Assert.Empty(result);
    }

    [Fact]
    public void A_view_needs_a_set() =>
        Assert.Throws<ArgumentNullException>(() => LogicUtil.GetPoints(0, 1, 1, 10, -10, null!));
}
