/*
 * Checks the runtime's own ReadOnlySpan, a read-only view over an array or array segment:
 * indexing, conversion, equality and enumeration. The aliases keep it apart from
 * System.ReadOnlySpan, which has the same short name and to which a view can be cast.
 */
using IntView = QZEngine.Runtime.ConfigTable.ReadOnlySpan<int>;
using TextView = QZEngine.Runtime.ConfigTable.ReadOnlySpan<string>;

namespace QZEngine.Runtime.Tests.ConfigTable;

public sealed class ReadOnlySpanTests
{
    [Fact]
    public void A_segment_view_keeps_its_offset_and_count()
    {
        var array = Enumerable.Range(0, 10).ToArray();
        IntView view = new ArraySegment<int>(array, 3, 2);

        Assert.Equal(2, view.Length);
        Assert.Equal(3, view[0]);
        Assert.Equal([3, 4], view.ToArray());
        Assert.Equal([3, 4], ((System.ReadOnlySpan<int>)view).ToArray());
        var seen = new List<int>();
        foreach (var item in view) seen.Add(item);
        Assert.Equal([3, 4], seen);
        // Index 2 is outside the view but maps to element 5 of the ten-element array, so the bound
        // must come from the view's count and not from the array.
        Assert.Equal("数组越界", Assert.Throws<IndexOutOfRangeException>(() => { _ = view[2]; }).Message);
    }

    [Fact]
    public void Views_compare_by_elements_and_empty_views_are_equal()
    {
        // The two arrays are separate objects with equal contents, so comparing references would
        // fail here.
        TextView a = new[] { "x", "y" };
        TextView b = new[] { "x", "y" };
        TextView none = (string[]?)null;

        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != new TextView(["x"]));
        Assert.True(none == TextView.Empty);
        Assert.True(new TextView([]) == TextView.Empty);
        Assert.True(a != TextView.Empty);
        // An empty view returns the shared empty array instead of allocating one.
        Assert.Same(Array.Empty<string>(), none.ToArray());
    }

    [Fact]
    public void The_enumerator_fails_before_the_first_advance_and_stays_on_the_last_element()
    {
        IntView view = new[] { 5, 6 };
        var e = view.GetEnumerator();
        var before = Assert.Throws<IndexOutOfRangeException>(() => { _ = e.Current; });
        Assert.Equal("数组越界", before.Message);
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        // A repeated MoveNext at the end must not push the index further, or Current would throw
        // instead of still giving 6.
        Assert.False(e.MoveNext());
        Assert.Equal(6, e.Current);
        Assert.Throws<IndexOutOfRangeException>(() => { _ = IntView.Empty.GetEnumerator().Current; });
    }
}
