/*
 * Checks how cue nodes form a tree from dash-separated keys, sum their values and report changes.
 * A string converted to a point type goes through the manager in the base services, which returns
 * the node already held under that key or creates it. The tests set own values with SetValue, then
 * read the totals and the Journal that the watching observers fill. Subscribing calls the observer
 * at once, so Journal is cleared between the Watch calls and the step under test.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.CueNumber;

namespace QZEngine.Runtime.Tests.Utils.CueNumber;

public class CueNumberTreeTests : CueNumberFixture
{
    /// <summary>
    /// Asks for the deepest key first, so "a" and "a-b" come into being as ancestors of "a-b-x" and
    /// the later conversions just fetch them. The own values give "a-b" a total of 2 + 5 = 7 and
    /// "a" a total of 1 + 7 + 3 = 11.
    /// </summary>
    private (BasePointData A, BasePointData AB, BasePointData AC, BasePointData ABX) ThreeLevels()
    {
        BasePointData abx = "a-b-x";
        BasePointData ac = "a-c";
        BasePointData a = "a";
        BasePointData ab = "a-b";
        a.SetValue(1);
        ab.SetValue(2);
        ac.SetValue(3);
        abx.SetValue(5);
        return (a, ab, ac, abx);
    }

    [Fact]
    public void Creating_a_key_makes_its_missing_ancestors_and_links_them()
    {
        var (a, ab, ac, abx) = ThreeLevels();

        Assert.Same(ab, abx.Parent());
        Assert.Same(a, ab.Parent());
        Assert.Null(a.Parent());
        // Compared as sets, so the order of siblings is not pinned.
        Assert.Equal(new HashSet<BasePointData> { ab, ac }, a.Children!.ToHashSet());
        Assert.Equal(["a", "a-b", "a-b-x", "a-c"], Manager.AllCueData.Keys.Order());
        // Four nodes exist but two lines were logged, so the log does not have a line per node;
        // the first names the requested "a-b-x", not an ancestor.
        Assert.Equal(2, Log.Lines.Count);
        Assert.Equal("红点 BasePointData { Key = a-b-x, SelfValue = 0, Value = 0 创建", Log.Lines[0].Text);
    }

    [Fact]
    public void Values_sum_the_children_and_a_change_is_told_from_the_node_up_to_the_root()
    {
        var (a, ab, _, abx) = ThreeLevels();
        Assert.Equal(11, a.Value);
        Assert.Equal(7, ab.Value);

        Watch("x", abx);
        Watch("ab", ab);
        Watch("a1", a);
        Watch("a2", a);
        // These entries come from the Watch calls alone: each new observer is told the current
        // total straight away.
        Assert.Equal([("x", "a-b-x", 5), ("ab", "a-b", 7), ("a1", "a", 11), ("a2", "a", 11)], Journal);
        Journal.Clear();

        abx.SetValue(6);
        // Raising the leaf from 5 to 6 adds 1 at every level, told leaf first, and observers of
        // one node hear it in the order they subscribed.
        Assert.Equal([("x", "a-b-x", 6), ("ab", "a-b", 8), ("a1", "a", 12), ("a2", "a", 12)], Journal);

        Journal.Clear();
        // Setting the value the node already has tells nobody.
        abx.SetValue(6);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Removing_a_middle_node_disposes_its_subtree_and_tells_everyone_the_new_totals()
    {
        var (a, ab, ac, abx) = ThreeLevels();
        Watch("x", abx);
        Watch("ab", ab);
        Watch("a", a);
        Journal.Clear();

        Manager.DestroyPointData("a-b");

        // The removed node reports 0 first, then its parent the new total 1 + 3 = 4, and the
        // disposed descendant comes last.
        Assert.Equal([("ab", "a-b", 0), ("a", "a", 4), ("x", "a-b-x", 0)], Journal);
        Assert.Equal(["a", "a-c"], Manager.AllCueData.Keys.Order());
        Assert.Equal([ac], a.Children!);
        Assert.Equal(4, a.Value);
        // A reference kept to a disposed node can still be read, but its key is null and its
        // values are 0.
        Assert.Equal(" BasePointData { Key = Null, SelfValue = 0, Value = 0 ", abx.ToString());

        // The key is free again: a new plain node under the same parent.
        BasePointData again = "a-b";
        // The old own value of 2 is not carried over to the new node.
        Assert.Equal(0, again.Value);
        Assert.Contains(again, a.Children!);
        Journal.Clear();
        ac.SetValue(4);
        // The observer on "a" outlives the removal of a child: 1 + 0 + 4 = 5.
        Assert.Equal([("a", "a", 5)], Journal);
    }

    [Fact]
    public void Subscribes_and_unsubscribes_made_during_a_pass_stand()
    {
        BasePointData node = "shop";
        var late = new Observer("late", Journal);
        Observer? second = null;
        var first = Watch("first", node);
        second = Watch("second", node);
        // Runs while the node is still going through its observers, so the list changes under the
        // pass. "second" is removed before its turn and not called, while "late" is added and
        // still reached in the same pass.
        first.During = () =>
        {
            node.UnSubscribe(first);
            node.UnSubscribe(second);
            node.Subscribe(late);
        };
        Journal.Clear();

        node.SetValue(1);
        Assert.Equal([("first", "shop", 1), ("late", "shop", 1)], Journal);

        Journal.Clear();
        first.During = null;
        node.SetValue(2);
        Assert.Equal([("late", "shop", 2)], Journal);
    }

    [Fact]
    public void An_invalid_observer_is_skipped_and_dropped_and_a_second_subscribe_does_nothing()
    {
        BasePointData node = "bag";
        var badge = Watch("badge", node);
        node.Subscribe(badge);
        var gone = Watch("gone", node);
        gone.IsValid = false;
        Journal.Clear();

        node.SetValue(3);
        // Being valid again does not bring the observer back: the pass for 3 already dropped it,
        // so 4 does not reach it.
        gone.IsValid = true;
        node.SetValue(4);
        Assert.Equal([("badge", "bag", 3), ("badge", "bag", 4)], Journal);
    }

    [Fact]
    public void Creation_refuses_an_empty_key_and_a_key_of_another_kind()
    {
        Assert.Equal("不能创建key为空的", Assert.Throws<ArithmeticException>(() => Manager.CreatePointDataAndParent<BasePointData>("")).Message);
        BasePointData ab = "a-b";
        // "a" already exists as a plain node, made as the parent of "a-b", so asking for it as
        // another kind throws instead of replacing it.
        var error = Assert.Throws<ArithmeticException>(() => { OneDayPointData _ = "a"; });
        Assert.Equal("已存在红点数据QZEngine.Runtime.Utils.CueNumber.BasePointData(a)，但类型无法转换到QZEngine.Runtime.Utils.CueNumber.OneDayPointData", error.Message);

        // Counted after the refused calls, so the final check covers just the two lookups of
        // existing keys, which must log nothing.
        var lines = Log.Lines.Count;
        BasePointData a = "a";
        BasePointData abAgain = "a-b";
        Assert.Same(ab.Parent(), a);
        Assert.Same(ab, abAgain);
        Assert.Equal(lines, Log.Lines.Count);
    }

    [Fact]
    public void Keys_are_built_from_parts()
    {
        Assert.Equal("shop-daily-3", CueNumberManager.ProcessKey("shop", "daily", 3));
        Assert.Equal("a-b", CueNumberManager.ProcessKey("a", "b"));
        // Each part is joined in its text form, so true becomes "True" and 7L becomes "7".
        Assert.Equal("x-1-2.5-True-y-7-z", CueNumberManager.ProcessKey("x", 1, 2.5, true, "y", 7L, 'z'));
    }

    [Fact]
    public void Clearing_the_manager_disposes_every_node_and_tag()
    {
        var (a, _, _, abx) = ThreeLevels();
        TagPointData tag = "tag-all";
        tag.Add(abx);
        Watch("a", a);
        Watch("tag", tag);
        Journal.Clear();

        Manager.Dispose();
        Assert.Empty(Manager.AllCueData);
        // The tag reports an empty key although it is stored under "tag-all". Contains leaves the
        // order of the calls during disposal open.
        Assert.Contains(("tag", "", 0), Journal);
        Assert.Contains(("a", "a", 0), Journal);
        Assert.Null(abx.Keys);
        // A second Dispose must not throw.
        Manager.Dispose();
    }

    [Fact]
    public void Without_a_manager_the_plain_kinds_convert_to_none_and_the_others_fail()
    {
        // The conversions look the manager up in the base services, so taking those down leaves
        // them without one. The fixture disposes the services again afterwards.
        QZEngine.Runtime.Services.QZServices.Dispose();
        BasePointData? plain = "a";
        TagPointData? tag = "t";
        OneTimePointData? once = "o";
        Assert.Null(plain);
        Assert.Null(tag);
        Assert.Null(once);
        Assert.ThrowsAny<Exception>(() => { OneDayPointData _ = "d"; });
        Assert.ThrowsAny<Exception>(() => { OneTimeAfterCreateData _ = "f"; });
    }
}

internal static class PointDataTestExtensions
{
    /// <summary>
    /// Reads the node's parent field, which is null for a root such as "a".
    /// </summary>
    public static BasePointData? Parent(this BasePointData node) => node._parent;
}
