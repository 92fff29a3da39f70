/*
 * Tests the pipeline stages that turn messages into stored rows, for lists and single rows, with
 * pooled and with plain rows. Parse builds messages from short "id:value" text, a stage or a
 * StageRunner chain processes them, and the tests compare the Journal lines and the store's
 * contents. Each test gets its own _items store, but the Journal is static, so it is cleared in
 * the constructor and again after the starting rows are in.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;
using QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Tests.DataPipeline;

public sealed class MiddleWareTests : DefaultLoggerFixture
{
    private readonly Database<int, ItemRow> _items = new();

    public MiddleWareTests()
    {
        Journal.Lines.Clear();
    }

    /// <summary>
    /// Splits at blanks and then at the first colon, so "1:a 2:b" gives ids 1 and 2. Empty text is
    /// handled apart, because splitting it would give one empty piece without a colon, and cutting
    /// that would throw.
    /// </summary>
    private static List<ItemMsg> Parse(string data) =>
        data.Length == 0 ? [] : data.Split(' ').Select(d => new ItemMsg(int.Parse(d[..d.IndexOf(':')]), d[(d.IndexOf(':') + 1)..])).ToList();

    /// <summary>
    /// "pre none" means there was no earlier row. "pre 0:" means the replaced row was handed over
    /// already emptied, after its removed callback. The item 5:bad leaves no line, because the
    /// filter skips it and the list goes on.
    /// </summary>
    public static TheoryData<string, string, string, string[]> ListChains => new()
    {
        // mode, rows before, message, journal of the message
        { "upsert", "", "1:a 2:b", ["create 1:a pre none", "added 1:a", "create 2:b pre none", "added 2:b"] },
        { "upsert", "1:a", "1:c", ["update 1:c", "updated 1:c"] },
        { "upsert", "", "3:x 3:y", ["create 3:x pre none", "added 3:x", "update 3:y", "updated 3:y"] },
        { "upsert", "", "1:a 5:bad 2:b", ["create 1:a pre none", "added 1:a", "create 2:b pre none", "added 2:b"] },
        { "create", "1:a", "1:b", ["removed 1:a", "create 1:b pre 0:", "added 1:b"] },
        { "create", "", "4:a 4:b", ["create 4:a pre none", "added 4:a", "removed 4:a", "create 4:b pre 0:", "added 4:b"] },
        { "clean", "1:a 2:b", "", ["removed 1:a", "removed 2:b"] },
        { "clean", "1:a", "2:c", ["removed 1:a", "create 2:c pre none", "added 2:c"] },
    };

    [Theory]
    [MemberData(nameof(ListChains))]
    public void List_stage_upserts_replaces_and_clears_with_callbacks_in_order(string mode, string before, string message, string[] journal)
    {
        // The mode becomes two flags: "clean" empties the store first, "create" replaces a row
        // with the same id, and "upsert" sets neither, so an existing row is refreshed. The last
        // delegate is the filter.
        var stage = new PooledDatabaseListMiddleWare<List<ItemMsg>, ItemMsg, int, ItemRow>(
            _items, mode == "clean", m => m, mode == "create", d => d.Value != "bad");
        var caller = new StageRunner<List<ItemMsg>>(stage);
        // The starting rows go through the same stage. The journal is cleared after that, so it
        // holds the lines of the tested message alone.
        Assert.True(caller.Call(Parse(before)));
        var kept = _items.Find(1);
        Journal.Watch(_items);
        Journal.Lines.Clear();

        Assert.True(caller.Call(Parse(message)));

        // Clearing several rows promises no order, so that case is sorted; in the others the order
        // of the lines is part of the check.
        var sorted = mode == "clean" && message.Length == 0 ? Journal.Lines.Order().ToList() : Journal.Lines;
        Assert.Equal(journal, sorted);
        var expected = new Dictionary<int, string>();
        // Works out the expected contents apart from the stage: old rows survive unless the mode
        // cleans, and a later item wins over an earlier one with the same id, so "3:x 3:y" leaves
        // 3:y.
        if (mode != "clean") foreach (var m in Parse(before)) expected[m.Id] = m.Value;
        foreach (var m in Parse(message).Where(m => m.Value != "bad")) expected[m.Id] = m.Value;
        Assert.Equal(expected.OrderBy(p => p.Key), _items.Cache().OrderBy(p => p.Key));
        // An upsert must refresh the stored object in place, so references held elsewhere stay
        // valid.
        if (mode == "upsert" && kept is not null) Assert.Same(kept, _items.Find(1));
    }

    [Fact]
    public void Cleared_and_replaced_rows_are_live_for_handlers_then_go_back_to_the_pool()
    {
        var pool = QZServices.GetRequired<IReferencePoolService>().GetPool<ItemRow>();
        var clean = new PooledDatabaseListMiddleWare<List<ItemMsg>, ItemMsg, int, ItemRow>(_items, true, m => m, false, null);
        var clear = new ClearPooledDatabaseMiddleWare<object?, int, ItemRow>(_items);
        clean.DoProcess(Parse("1:a 2:b"));
        var stored = new[] { _items.Find(1)!, _items.Find(2)! };
        var seen = new List<string>();
        // Takes the text inside the handler, while the row still has its data; reading it after
        // the clear would be too late.
        _items.OnDataRemoved += r => seen.Add(r.ToString());

        Assert.True(clear.DoProcess(null));

        Assert.Equal(["1:a", "2:b"], seen.Order());
        Assert.Equal(0, _items.Count);
        // These pooled rows end with a count of 2, where a row released by a store without a
        // pooled stage ends with 1.
        Assert.All(stored, r => Assert.Equal(2, r.Disposed));
        // Both rows are taken before either is given back, and each must be one of the cleared
        // ones, in whichever order the pool returns them.
        var reused = new[] { pool.Get(), pool.Get() };
        Assert.All(reused, r => Assert.Contains(r, stored));
    }

    [Fact]
    public void A_false_stage_ends_the_run_and_later_stages_never_see_the_message()
    {
        var later = 0;
        // Stands last in the chains and counts the messages that get through to it.
        var count = new CustomMiddleWare<ItemMsg>(_ => later++);
        var single = new PooledSingleDatabaseMiddleWare<ItemMsg, int, ItemRow>(_items, false, m => m.Value != "bad");
        var converted = new PooledSingleDatabaseMiddleWare<string, ItemMsg, int, ItemRow>(_items, s => Parse(s)[0], true, s => s.Length > 0);

        Assert.False(new StageRunner<ItemMsg>(new CustomMiddleWareWithResult<ItemMsg>(_ => false), count).Call(new ItemMsg(1, "a")));
        Assert.False(new StageRunner<ItemMsg>(single, count).Call(new ItemMsg(1, "bad")));
        Assert.Equal(0, later);
        Assert.Equal(0, _items.Count);

        // The second message has the same id, so the row ends as 1:b. Two runs reach the counter;
        // the converted stage is called directly, outside a chain, and adds nothing to it.
        Assert.True(new StageRunner<ItemMsg>(single, count).Call(new ItemMsg(1, "a")));
        Assert.True(new StageRunner<ItemMsg>(single, count).Call(new ItemMsg(1, "b")));
        Assert.True(converted.DoProcess("2:c"));
        Assert.False(converted.DoProcess(""));
        Assert.Equal(2, later);
        Assert.Equal("1:b", _items.Find(1)!.ToString());
        Assert.Equal("2:c", _items.Find(2)!.ToString());
    }

    /// <summary>
    /// When a row is replaced, the create line names the emptied old row, "pre profile:". When the
    /// store is cleared first, nothing is left to name and the line says "pre none".
    /// </summary>
    public static TheoryData<bool, bool, string, string[]> SingleRowChains => new()
    {
        // clear-before-update, create-new, rows before, journal of message "n"
        { false, false, "", ["create profile:n pre none", "added profile:n"] },
        { false, false, "o", ["update profile:n", "updated profile:n"] },
        { false, true, "o", ["removed profile:o", "create profile:n pre profile:", "added profile:n"] },
        { true, true, "o", ["removed profile:o", "create profile:n pre none", "added profile:n"] },
        { true, false, "", ["create profile:n pre none", "added profile:n"] },
    };

    [Theory]
    [MemberData(nameof(SingleRowChains))]
    public void Single_row_stage_refreshes_replaces_or_clears_first(bool clear, bool createNew, string before, string[] journal)
    {
        var store = new Database<ProfileRow>();
        var stage = new PooledDatabaseMiddleWare<ItemMsg, ProfileRow>(store, clear, createNew);
        if (before.Length > 0) stage.DoProcess(new ItemMsg(0, before));
        var old = store.Data;
        Journal.Watch(store);
        Journal.Lines.Clear();

        Assert.True(stage.DoProcess(new ItemMsg(0, "n")));

        Assert.Equal(journal, Journal.Lines);
        Assert.Equal("profile:n", store.Data!.ToString());
        // The old object survives only when neither flag is set; both clearing and create-new put
        // another row in its place.
        if (old is not null && !clear && !createNew) Assert.Same(old, store.Data);
    }

    [Fact]
    public void Plain_stages_store_converted_rows_and_refuse_to_clean_an_owned_store()
    {
        var single = new Database<ProfileRow>();
        var saving = new DatabaseMiddleWare<ItemMsg, ProfileRow, Database<ProfileRow>>(single, true, m =>
        {
            var row = new ProfileRow();
            row.SetNetData(m);
            return row;
        });
        var adding = new SingleDatabaseMiddleWare<ItemMsg, int, ItemRow, Database<int, ItemRow>>(_items, false, m => ItemRow.Of(m.Id, m.Value));
        // The true flag makes this stage clear the store first, so the row with id 9 added before
        // it is gone and ids 1 and 2 remain.
        var listing = new DatabaseListMiddleWare<List<ItemMsg>, int, ItemRow, Database<int, ItemRow>>(_items, true, l => l.Select(m => ItemRow.Of(m.Id, m.Value)).ToList());

        Assert.True(saving.DoProcess(new ItemMsg(0, "a")));
        Assert.True(adding.DoProcess(new ItemMsg(9, "z")));
        Assert.True(listing.DoProcess(Parse("1:a 2:b")));
        Assert.Equal([1, 2], _items.Cache().Keys.Order());
        Assert.Equal("profile:a", single.Data!.ToString());

        // Cleaning goes through the store's plain Dispose, which throws once the store has an
        // owner. This happens before the new row is stored, so rows 1 and 2 stay and 3 is never
        // added.
        _items.Retain(new Owner());
        var misuse = Assert.Throws<InvalidOperationException>(() => listing.DoProcess(Parse("3:c")));
        Assert.Equal("Use Dispose(container) Database`2", misuse.Message);
        Assert.Equal([1, 2], _items.Cache().Keys.Order());
    }
}

internal static class DatabaseView
{
    /// <summary>The stored rows as key to value text.</summary>
    public static Dictionary<int, string> Cache(this Database<int, ItemRow> store)
    {
        // GetAll fills a list of the caller's, which is then turned into a separate dictionary of
        // ids and texts. ToDictionary would throw on a repeated id, but a keyed store holds one
        // row per key.
        var rows = new List<ItemRow>();
        store.GetAll(rows);
        return rows.ToDictionary(r => r.Id, r => r.Value);
    }
}
