/*
 * Pins down what the single-row and the keyed store return, which callbacks they raise and when
 * they release a row. Journal collects the callbacks as text in one static list, which the
 * constructor clears, and a row's Disposed counter shows how often it was released. The later
 * tests cover ownership through Retain, failing handlers and saves from several threads.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.DataPipeline;

namespace QZEngine.Runtime.Tests.DataPipeline;

public sealed class DatabaseTests : DefaultLoggerFixture
{
    public DatabaseTests()
    {
        Journal.Lines.Clear();
    }

    [Fact]
    public void Single_row_save_replaces_announces_and_releases_in_order()
    {
        var store = new Database<ProfileRow>();
        Journal.Watch(store);
        var x = new ProfileRow();
        x.SetNetData(new ItemMsg(0, "x"));
        var y = new ProfileRow();
        y.SetNetData(new ItemMsg(0, "y"));

        Assert.Null(store.Save(x));
        // Save returns the row held before, here x itself. Saving the stored object again repeats
        // create and added but must not remove or release it.
        Assert.Same(x, store.Save(x));
        Assert.Equal(0, x.Disposed);
        Assert.Same(x, store.Save(y));
        // x is no longer stored, so this touch leaves no line; the journal has an update for y
        // alone.
        store.Touch(x);
        store.Touch(y);
        // Saving null empties the store: y is removed and released, and the added callback still
        // runs, with no row.
        Assert.Same(y, store.Save(null));
        Assert.Null(store.Data);

        // The removed line still shows profile:x, while the following create sees its predecessor
        // as "profile:" without a value. So the old row is released after the removed callback and
        // before the new row is created.
        Assert.Equal(
        [
            "create profile:x pre none", "added profile:x",
            "create profile:x pre profile:x", "added profile:x",
            "removed profile:x", "create profile:y pre profile:", "added profile:y",
            "updated profile:y",
            "removed profile:y", "added none",
        ], Journal.Lines);
        Assert.Equal(1, x.Disposed);
        Assert.Equal(1, y.Disposed);
    }

    [Fact]
    public void Keyed_add_delete_and_touch_follow_the_stored_object()
    {
        var store = new Database<int, ItemRow>();
        Journal.Watch(store);
        var x = ItemRow.Of(7, "x");
        // Same key and value as x but another object. Touch ignores it, while Delete goes by key
        // and so removes and releases the stored x, leaving the copy's own counter at 0.
        var copy = ItemRow.Of(7, "x");

        Assert.Null(store.Add(x));
        Assert.Same(x, store.Add(x));
        store.Touch(copy);
        store.Touch(x);
        Assert.Same(x, store.Find(7));
        Assert.Same(x, store[7]);
        Assert.Null(store.Find(8));
        Assert.False(store.Delete(8));
        Assert.True(store.Delete(copy));
        Assert.Equal(0, store.Count);

        Assert.Equal(
        [
            "create 7:x pre none", "added 7:x",
            "create 7:x pre 7:x", "added 7:x",
            "updated 7:x",
            "removed 7:x",
        ], Journal.Lines);
        Assert.Equal(1, x.Disposed);
        Assert.Equal(0, copy.Disposed);
    }

    [Fact]
    public void Keyed_queries_fill_the_callers_collection()
    {
        var store = new Database<int, ItemRow>();
        for (var i = 1; i <= 5; i++) store.Add(ItemRow.Of(i, i % 2 == 0 ? "even" : "odd"));
        var result = new List<ItemRow> { ItemRow.Of(99, "kept") };

        // Matches are appended, so the row with id 99 stays first. The ids are sorted before
        // comparing, as the store's order is not part of the check.
        store.GetAll(r => r.Value == "even", result);

        Assert.Equal(99, result[0].Id);
        Assert.Equal([2, 4], result.Skip(1).Select(r => r.Id).Order());
        Assert.Equal(3, store.GetCount(r => r.Value == "odd"));
        result.Clear();
        store.GetAll(result);
        Assert.Equal(5, result.Count);
    }

    [Fact]
    public void Only_the_owner_may_dispose_and_the_last_retain_wins()
    {
        var store = new Database<int, ItemRow>();
        var single = new Database<ProfileRow>();
        var a = new Owner();
        var b = new Owner();
        // Add returns the replaced row, which is null for a new key, so the row itself comes from
        // Find.
        var row = store.Add(ItemRow.Of(1, "a")) ?? store.Find(1)!;
        single.Save(new ProfileRow());

        Assert.Same(store, store.Retain(a));
        // The second Retain takes the store over from a, so disposing with a must throw and leave
        // the rows alone.
        store.Retain(b);
        single.Retain(a);
        var misuse = Assert.Throws<InvalidOperationException>(() => store.Dispose(a));
        Assert.Equal("Use Dispose(container) Database`2", misuse.Message);
        Assert.Equal("Use Dispose(container) Database`1", Assert.Throws<InvalidOperationException>(single.Dispose).Message);
        Assert.Equal(1, store.Count);
        Assert.Equal(0, row.Disposed);

        store.Dispose(b);
        single.Dispose(a);
        Assert.Equal(0, store.Count);
        Assert.Null(single.Data);
        Assert.Equal(1, row.Disposed);

        // The owner's dispose ended the ownership and left the store usable: it takes a new row,
        // and an owner that never retained it may now dispose it.
        store.Add(ItemRow.Of(2, "again"));
        store.Dispose(new Owner());
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Plain_dispose_logs_each_failing_removal_handler_and_still_releases_every_row()
    {
        var store = new Database<int, ItemRow>();
        var rows = new[] { ItemRow.Of(1, "a"), ItemRow.Of(2, "b"), ItemRow.Of(3, "c") };
        foreach (var row in rows) store.Add(row);
        // Throws for each of the three rows, so one failure must neither stop the loop nor skip a
        // release: three errors logged, three rows released once.
        store.OnDataRemoved += r => throw new InvalidOperationException("handler failed on " + r.Id);

        store.Dispose();

        Assert.Equal(0, store.Count);
        Assert.All(rows, r => Assert.Equal(1, r.Disposed));
        Assert.Equal(3, Logged.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Exception: handler failed on ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Racing_saves_each_release_a_distinct_previous_row_once()
    {
        var store = new Database<ProfileRow>();
        var added = 0;
        // Handlers run on the saving threads, so the counter needs an atomic increment.
        store.OnDataAdded += _ => Interlocked.Increment(ref added);
        var rows = new ProfileRow[8][];
        var previous = new List<ProfileRow?>[8];
        Parallel.For(0, 8, t =>
        {
            rows[t] = new ProfileRow[2000];
            previous[t] = new List<ProfileRow?>(2000);
            for (var i = 0; i < 2000; i++) previous[t].Add(store.Save(rows[t][i] = new ProfileRow()));
        });

        var all = rows.SelectMany(r => r).ToList();
        var returned = previous.SelectMany(p => p).Where(p => p is not null).ToList();
        // 8 threads times 2,000 saves make 16,000 rows. Exactly one save finds the store empty and
        // returns null, so 15,999 rows come back, each a different one.
        Assert.Equal(all.Count - 1, returned.Count);
        Assert.Equal(returned.Count, returned.Distinct(ReferenceEqualityComparer.Instance).Count());
        // The row still stored has not been released; all others have been, exactly once.
        Assert.All(all, r => Assert.Equal(ReferenceEquals(r, store.Data) ? 0 : 1, r.Disposed));
        // Only bounds are checked: with racing saves the added callback may run fewer times than
        // there are saves.
        Assert.InRange(added, 1, all.Count);
    }
}
