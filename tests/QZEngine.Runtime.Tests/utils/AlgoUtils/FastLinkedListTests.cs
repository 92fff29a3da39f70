/*
 * Pins down the behaviour of FastLinkedList: adding, moving nodes between lists, removing,
 * reversing, the node hooks, and how enumeration reacts to changes. A typical test builds a small
 * list, acts on it and reads the values back through the Walk helpers. Where links could be wrong
 * although the values look right, AssertConsistent follows with a check of owner, back link, ends
 * and count. Version is asserted next to the contents, so that a refused or empty operation is
 * shown to leave no trace at all.
 */
using QZEngine.Runtime.Utils.AlgoUtils;

namespace QZEngine.Runtime.Tests.Utils.AlgoUtils;

public class FastLinkedListTests
{
    /// <summary>
    /// Forward and Backward are different types, so each has its own overload. The foreach here
    /// binds to the view's own GetEnumerator, not to the one of IEnumerable&lt;T&gt;.
    /// </summary>
    private static List<T> Walk<T>(FastLinkedList<T>.ForwardEnumeration view)
    {
        var values = new List<T>();
        foreach (var v in view) values.Add(v);
        return values;
    }

    private static List<T> Walk<T>(FastLinkedList<T>.ReverseEnumeration view)
    {
        var values = new List<T>();
        foreach (var v in view) values.Add(v);
        return values;
    }

    // Checks every link against the head-to-tail walk.
    private static void AssertConsistent<T>(FastLinkedList<T> list)
    {
        var n = 0;
        FastLinkedList<T>.Node? previous = null;
        for (var node = list.First; node is not null; node = node.Next)
        {
            // Each node must name this list as its owner; block adds, moves and reversals could
            // leave that label stale while the values still read correctly.
            Assert.Same(list, node.List);
            Assert.Same(previous, node.Previous);
            previous = node;
            n++;
        }

        // After the loop previous is the last node reached, or null for an empty list, so this one
        // check covers the tail in both cases.
        Assert.Same(previous, list.Last);
        Assert.Equal(n, list.Count);
        Assert.Equal(n == 0, list.IsEmpty);
    }

    [Fact]
    public void Empty_list_answers_none_and_defaults_without_changing()
    {
        var list = new FastLinkedList<string>();
        Assert.Null(list.First);
        Assert.Null(list.Last);
        Assert.Null(list.Find("a"));
        Assert.Null(list.FindLast("a"));
        Assert.Null(list.RemoveFirst());
        Assert.Null(list.RemoveLast());
        Assert.False(list.Remove("a"));
        // A failed lookup, and a removal that finds nothing, must not count as a change.
        Assert.Equal(0, list.Version);
    }

    [Fact]
    public void Single_adds_link_at_both_ends_and_around_a_node()
    {
        var list = new FastLinkedList<int>();
        list.AddLast(2);
        list.AddFirst(1);
        var four = list.AddLast(4);
        // The list holds 1, 2, 4 here, and the node of 4 serves as anchor for both inserts.
        // AddBefore has to link in the middle, while AddAfter has to extend the tail.
        Assert.NotNull(list.AddBefore(four, 3));
        Assert.NotNull(list.AddAfter(four, 5));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Walk(list.Forward));
        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, Walk(list.Backward));
        // Five single adds, wherever they link, raise the version by one each.
        Assert.Equal(5, list.Version);
        AssertConsistent(list);
    }

    [Fact]
    public void A_node_of_another_list_is_refused_and_changes_neither()
    {
        var a = new FastLinkedList<int>(new[] { 1, 2 });
        var b = new FastLinkedList<int>(new[] { 3 });
        var foreign = b.First;
        // Taken before the refused calls, so that one comparison afterwards covers both lists.
        var versions = (a.Version, b.Version);

        // The anchor belongs to b. Linking next to it would splice a value into b while a counted
        // it, so a answers null and does nothing; a null anchor gets the same answer further down,
        // not an exception.
        Assert.Null(a.AddAfter(foreign, 9));
        Assert.Null(a.AddBefore(foreign, 9));
        Assert.False(a.Remove(foreign));
        Assert.Null(a.AddAfter(null, 9));

        Assert.Equal((a.Version, b.Version), versions);
        Assert.Equal(new[] { 1, 2 }, Walk(a.Forward));
        Assert.Equal(new[] { 3 }, Walk(b.Forward));
    }

    /// <summary>
    /// The 9 is already in the list, so the block has to be joined to an existing node on one side.
    /// Reversal concerns only the block: 1, 2, 3 reversed at the front gives 3, 2, 1, 9.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { 9, 1, 2, 3 })]
    [InlineData(false, true, new[] { 9, 3, 2, 1 })]
    [InlineData(true, false, new[] { 1, 2, 3, 9 })]
    [InlineData(true, true, new[] { 3, 2, 1, 9 })]
    public void Indexed_block_add_splices_in_order_or_reversed(bool atFront, bool reversed, int[] expected)
    {
        var list = new FastLinkedList<int>();
        list.AddLast(9);
        // The declared type selects the overload for indexed sources.
        IReadOnlyList<int> source = new[] { 1, 2, 3 };
        if (atFront) list.AddFirst(source, reversed);
        else list.AddLast(source, reversed);

        Assert.Equal(expected, Walk(list.Forward));
        Assert.Equal(2, list.Version); // one for the single add, one for the whole block
        AssertConsistent(list);
    }

    [Fact]
    public void Reversed_indexed_add_into_an_empty_list()
    {
        // With no node to join to, the block itself has to supply both First and Last; the
        // consistency check covers the two ends.
        var list = new FastLinkedList<int>(new[] { 1, 2, 3 }, reversed: true);
        Assert.Equal(new[] { 3, 2, 1 }, Walk(list.Forward));
        AssertConsistent(list);
    }

    [Fact]
    public void Null_or_empty_sources_change_nothing_not_even_the_version()
    {
        var list = new FastLinkedList<int>();
        // The casts select the overload. Together the calls cover a plain sequence, an indexed
        // source, a list to copy and a list to move.
        list.AddLast((IEnumerable<int>?)null);
        list.AddLast(Enumerable.Empty<int>());
        list.AddFirst((IReadOnlyList<int>?)Array.Empty<int>());
        list.AddLast(new FastLinkedList<int>(), reversed: true);
        list.AddLastFrom(new FastLinkedList<int>());
        Assert.Equal(0, list.Version);
    }

    [Fact]
    public void Copying_another_list_leaves_the_source_alone()
    {
        var source = new FastLinkedList<int>(new[] { 1, 2, 3 });
        var version = source.Version;
        var list = new FastLinkedList<int>(new[] { 0 });
        // Copying at the tail gives 0, 3, 2, 1; the copy at the front then puts 1, 2, 3 before it.
        // Unlike AddLastFrom, this overload must make new nodes, as the source keeps its own.
        list.AddLast(source, reversed: true);
        list.AddFirst(source);

        Assert.Equal(new[] { 1, 2, 3, 0, 3, 2, 1 }, Walk(list.Forward));
        Assert.Equal(new[] { 1, 2, 3 }, Walk(source.Forward));
        Assert.Equal(version, source.Version);
        AssertConsistent(list);
    }

    [Theory]
    [InlineData(false, false, new[] { 9, 1, 2, 3 })]
    [InlineData(false, true, new[] { 9, 3, 2, 1 })]
    [InlineData(true, false, new[] { 1, 2, 3, 9 })]
    [InlineData(true, true, new[] { 3, 2, 1, 9 })]
    public void Moving_a_list_in_relabels_its_nodes_and_empties_it_without_hooks(bool atFront, bool reversed, int[] expected)
    {
        var hookCalls = 0;
        var target = new FastLinkedList<int>();
        target.AddLast(9);
        var source = new FastLinkedList<int>(new[] { 1, 2, 3 });
        // Kept to show that the same node object changes owner, instead of a copy being made.
        var moved = source.First!;
        // The hooks are set after both lists are filled, so the counter sees only the move. Both
        // lists share it, so a call from either side would show up.
        target.NodeCreator = source.NodeCreator = () => { hookCalls++; return new FastLinkedList<int>.Node(); };
        target.NodeRelease = source.NodeRelease = _ => hookCalls++;
        var sourceVersion = source.Version;

        if (atFront) target.AddFirstFrom(source, reversed);
        else target.AddLastFrom(source, reversed);

        Assert.Equal(expected, Walk(target.Forward));
        Assert.True(source.IsEmpty);
        Assert.Equal(0, source.Count);
        Assert.Null(source.Last);
        // The source loses three nodes but its version rises by one, since the move counts as a
        // single change.
        Assert.Equal(sourceVersion + 1, source.Version);
        Assert.Same(target, moved.List);
        Assert.Equal(0, hookCalls);
        AssertConsistent(target);
    }

    [Fact]
    public void Moving_a_list_into_itself_is_refused()
    {
        var list = new FastLinkedList<int>(new[] { 1, 2 });
        // Source and target being the same list would mean emptying the list that is being filled,
        // so the call throws and the values stay as they were.
        Assert.Throws<ArgumentException>(() => list.AddLastFrom(list));
        Assert.Equal(new[] { 1, 2 }, Walk(list.Forward));
    }

    [Fact]
    public void The_shared_empty_list_refuses_adds()
    {
        // Single, block and moving adds all have to refuse. Clear is still permitted on this list
        // and leaves its version at 0.
        Assert.Throws<InvalidOperationException>(() => FastLinkedList<int>.Empty.AddLast(1));
        Assert.Throws<InvalidOperationException>(() => FastLinkedList<int>.Empty.AddFirst(new[] { 1 }));
        Assert.Throws<InvalidOperationException>(() => FastLinkedList<int>.Empty.AddLastFrom(new FastLinkedList<int>(new[] { 1 })));
        FastLinkedList<int>.Empty.Clear();
        Assert.True(FastLinkedList<int>.Empty.IsEmpty);
        Assert.Equal(0, FastLinkedList<int>.Empty.Version);
    }

    [Fact]
    public void A_failing_enumerable_links_nothing_and_returns_its_nodes_to_the_hook()
    {
        var released = new List<FastLinkedList<int>.Node>();
        var list = new FastLinkedList<int>(new[] { 7 }) { NodeRelease = released.Add };
        var version = list.Version;

        // Throws only after two values were handed out, so two nodes exist when the add fails.
        // That is why exactly two must reach the release hook, without an owner.
        static IEnumerable<int> Failing()
        {
            yield return 1;
            yield return 2;
            throw new IOException("source broke");
        }

        Assert.Throws<IOException>(() => list.AddLast(Failing()));
        Assert.Equal(new[] { 7 }, Walk(list.Forward));
        // The version is unchanged because the new nodes never became part of the list.
        Assert.Equal(version, list.Version);
        Assert.Equal(2, released.Count);
        Assert.All(released, n => Assert.Null(n.List));
        AssertConsistent(list);
    }

    [Fact]
    public void Removal_by_value_node_and_end()
    {
        var list = new FastLinkedList<string?>(new[] { "a", null, "b", "a", null });
        // Null is an ordinary value to search for: Find stops at index 1 and FindLast at index 4.
        Assert.Same(list.First!.Next, list.Find(null));
        Assert.Same(list.Last, list.FindLast(null));

        // With an argument RemoveLast searches from the tail for that value, here index 3; without
        // one it takes off the tail and returns its value.
        Assert.True(list.RemoveLast("a"));
        Assert.Equal(new[] { "a", null, "b", null }, Walk(list.Forward));
        Assert.True(list.Remove("a"));
        Assert.Equal(new[] { null, "b", null }, Walk(list.Forward));
        // This null is the stored value of the tail, not the answer of an empty list; the next
        // call returning "b" proves that a node was removed.
        Assert.Null(list.RemoveLast());
        Assert.Equal("b", list.RemoveLast());
        Assert.Null(list.RemoveFirst());
        Assert.True(list.IsEmpty);
        Assert.Null(list.First);
        Assert.Null(list.Last);
    }

    [Fact]
    public void A_removed_node_is_detached_keeps_its_value_and_reaches_the_release_hook()
    {
        var released = new List<FastLinkedList<int>.Node>();
        var list = new FastLinkedList<int> { NodeRelease = released.Add };
        list.AddLast(1);
        var two = list.AddLast(2);
        list.AddLast(3);

        Assert.True(list.Remove(two));
        Assert.Same(two, Assert.Single(released));
        // The node gives up its owner and both links but keeps its value, so code that receives it
        // can still read what was removed.
        Assert.Null(two.List);
        Assert.Null(two.Next);
        Assert.Null(two.Previous);
        Assert.Equal(2, two.Value);
        // A second removal is refused, because the node no longer belongs to the list.
        Assert.False(list.Remove(two));
        AssertConsistent(list);
    }

    [Fact]
    public void Nodes_come_from_the_creation_hook()
    {
        var pool = new Stack<FastLinkedList<int>.Node>();
        var list = new FastLinkedList<int>();
        // The two hooks form a pool. The first add finds it empty and makes a node, the removal
        // pushes that node, and the second add pops it again.
        list.NodeCreator = () => pool.Count > 0 ? pool.Pop() : new FastLinkedList<int>.Node();
        list.NodeRelease = pool.Push;

        var first = list.AddLast(1);
        list.Remove(first);
        var again = list.AddLast(2);

        Assert.Same(first, again);
        // A recycled node must get its owner and value set anew, or it would still carry the 1 of
        // its first use.
        Assert.Same(list, again.List);
        Assert.Equal(2, again.Value);
    }

    [Fact]
    public void Clear_passes_detached_nodes_head_to_tail_to_the_callback_before_the_hook()
    {
        var order = new List<string>();
        var list = new FastLinkedList<int>(new[] { 1, 2, 3 });
        list.NodeRelease = n => order.Add("hook " + n.Value);
        // The callback runs on a node that is already detached but not yet released, so it can
        // read the value before the hook takes the node over.
        list.Clear(n =>
        {
            Assert.Null(n.List);
            Assert.Null(n.Next);
            order.Add("cb " + n.Value);
        });

        Assert.Equal(new[] { "cb 1", "hook 1", "cb 2", "hook 2", "cb 3", "hook 3" }, order);
        Assert.True(list.IsEmpty);
        AssertConsistent(list);
    }

    [Fact]
    public void Foreach_lets_the_callback_remove_its_node()
    {
        var list = new FastLinkedList<int>(new[] { 1, 2, 3, 4 });
        // Removing a node clears its Next, so the walk must have fetched the successor before it
        // calls back. Removing 4 tests the same at the tail.
        list.Foreach(n => { if (n.Value % 2 == 0) n.List!.Remove(n); });
        Assert.Equal(new[] { 1, 3 }, Walk(list.Forward));

        var sum = new int[1];
        // A static lambda captures nothing, so its state is passed as arguments, with an array to
        // carry the sum out. The values 1 and 3 give (1 * 10 + 1) + (3 * 10 + 1) = 42.
        list.Foreach(static (n, acc, x, z) => acc[0] += n.Value * x + z, sum, 10, 1);
        Assert.Equal(42, sum[0]);
    }

    [Fact]
    public void Clone_and_reverse_copy_without_hooks_and_reverse_in_place_relinks()
    {
        var created = 0;
        var list = new FastLinkedList<int>(new[] { 1, 2, 3 });
        list.NodeCreator = () => { created++; return new FastLinkedList<int>.Node(); };

        var clone = list.Clone();
        var reversed = list.Reverse();
        // Three nodes for the clone and three for the reversed copy all come from the source's
        // creator, yet the clone does not inherit that hook.
        Assert.Equal(6, created);
        Assert.Null(clone.NodeCreator);
        Assert.Equal(0, clone.Version);
        Assert.Equal(new[] { 1, 2, 3 }, Walk(clone.Forward));
        Assert.Equal(new[] { 3, 2, 1 }, Walk(reversed.Forward));
        AssertConsistent(clone);
        AssertConsistent(reversed);

        list.ReverseInPlace();
        Assert.Equal(new[] { 3, 2, 1 }, Walk(list.Forward));
        AssertConsistent(list);

        // One node has nothing to relink, so reversing it is not a change and the version stays.
        var single = new FastLinkedList<int>(new[] { 1 });
        var version = single.Version;
        single.ReverseInPlace();
        Assert.Equal(version, single.Version);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Views_index_from_their_own_end(int count)
    {
        var list = new FastLinkedList<int>(Enumerable.Range(0, count).ToArray());
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, list.Forward[i]);
            Assert.Equal(count - 1 - i, list.Backward[i]);
        }

        // An index outside the list gives the default value instead of throwing. In Forward[count]
        // the 0 cannot be a clamped index, since the last element is count - 1.
        Assert.Equal(0, list.Forward[count]);
        Assert.Equal(0, list.Forward[-1]);
        Assert.Equal(0, list.Backward[count]);
        Assert.Equal(count, list.Backward.Count);
    }

    [Fact]
    public void A_structural_change_ends_the_enumeration_at_the_next_step()
    {
        var list = new FastLinkedList<int>(new[] { 1, 2, 3 });
        var seen = new List<int>();
        foreach (var v in list.Forward)
        {
            seen.Add(v);
            // The add happens while 1 is current. The next step notices it and ends the loop
            // quietly, so 2 and 3 are never seen and no exception is thrown.
            if (v == 1) list.AddLast(4);
        }

        Assert.Equal(new[] { 1 }, seen);

        seen.Clear();
        var e = list.Backward.GetEnumerator();
        Assert.True(e.MoveNext());
        // The enumerator stands on 3 and the removed node is at the other end, so a change
        // anywhere in the list stops it; it then stays stopped.
        list.RemoveFirst();
        Assert.False(e.MoveNext());
        Assert.False(e.MoveNext());
    }

    [Fact]
    public void Replacing_a_value_is_not_a_change_for_the_enumerators()
    {
        var list = new FastLinkedList<int>(new[] { 1, 2, 3 });
        var seen = new List<int>();
        foreach (var v in list.Forward)
        {
            seen.Add(v);
            // Written during the first pass already, and the loop later reads 30, so the
            // enumerator reads the node live and does not treat a new value as a structural
            // change.
            list.Last!.Value = 30;
        }

        Assert.Equal(new[] { 1, 2, 30 }, seen);
    }

    [Fact]
    public void The_boxed_enumerator_obeys_the_same_rule_and_restarts_after_the_end()
    {
        var list = new FastLinkedList<int>(new[] { 1, 2 });
        // The interface type makes the call go through IEnumerable<int> instead of the view's own
        // enumerator.
        IEnumerable<int> view = list.Backward;
        using var e = view.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(2, e.Current);
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        Assert.True(e.MoveNext()); // no finished state: a further step starts at the first node again
        Assert.Equal(2, e.Current);
        list.AddFirst(0);
        Assert.False(e.MoveNext());
        Assert.Equal(new[] { 0, 1, 2 }, list.Forward.ToArray());
    }

    [Fact]
    public void Current_without_a_node_is_a_usage_error()
    {
        // The list is empty and MoveNext was never called, so there is no node for Current to
        // read.
        var e = new FastLinkedList<int>().Forward.GetEnumerator();
        Assert.Throws<InvalidOperationException>(() => e.Current);
    }
}
