/*
 * Checks whole config tables by writing files with the Rows helper and loading them through
 * Initialize: key lookup, decoding of column kinds, enumeration, grouping and reloading. Lines are
 * decoded on demand and then kept, which the Decodes counter on a keyed line makes visible. The
 * order of calls therefore matters in several tests, since an earlier lookup or grouping leaves
 * state that a later call must reuse or drop. Single-line global tables and the localised string
 * type are covered at the end.
 */
using QZEngine.Runtime.ConfigTable;

namespace QZEngine.Runtime.Tests.ConfigTable;

public sealed class ConfigTableTests
{
    private static readonly string[] s_keyedColumns = ["name:string", "group:int"];

    /// <summary>
    /// The anonymous object's property names have to match the column names in the header, so a
    /// renamed column must change in both places.
    /// </summary>
    private static byte[] KeyedFile<TKey>(string type, params (TKey Key, string Name, int Group)[] rows) =>
        Rows.Table([$"id:{type}", .. s_keyedColumns], rows.Select(r => (object)new { id = r.Key, name = r.Name, group = r.Group }).ToArray());

    private static KeyedTable<int> IntTable(params (int, string, int)[] rows)
    {
        var table = new KeyedTable<int>(BaseClassDeserialize.DeserializeInt);
        table.Initialize(KeyedFile("int", rows));
        return table;
    }

    /// <summary>
    /// The key type is passed as text because attribute arguments cannot carry the typed key arrays
    /// and reader delegates; the switch picks them, with "bool" falling to the default arm.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("long")]
    [InlineData("string")]
    [InlineData("ushort")]
    [InlineData("double")]
    [InlineData("float")]
    [InlineData("bool")]
    public void Tables_written_by_the_writer_read_back_for_every_key_type(string type)
    {
        switch (type)
        {
            case "int": RoundTrip(type, [3, -7], BaseClassDeserialize.DeserializeInt); break;
            // Both values need the full 64 bits to be told apart from a narrower read: 1L << 40
            // would become 0 if cut to 32 bits.
            case "long": RoundTrip(type, [1L << 40, -1L], BaseClassDeserialize.DeserializeLong); break;
            case "string": RoundTrip(type, ["b", "名字", ""], BaseClassDeserialize.DeserializeString); break;
            case "ushort": RoundTrip(type, [(ushort)1, ushort.MaxValue], BaseClassDeserialize.DeserializeUshort); break;
            case "double": RoundTrip(type, [0.5, -2.25e300], BaseClassDeserialize.DeserializeDouble); break;
            case "float": RoundTrip(type, [1.5f, -3f], BaseClassDeserialize.DeserializeFloat); break;
            default: RoundTrip(type, [true, false], BaseClassDeserialize.DeserializeBool); break;
        }
    }

    /// <summary>
    /// Each row's name carries its index, so a key that resolves to the wrong row is caught. Keys
    /// must be distinct, because a repeated key resolves to its last row and the earlier name would
    /// not match.
    /// </summary>
    private static void RoundTrip<TKey>(string type, TKey[] keys, ConfigTableBase<TKey, KeyedLine<TKey>>.DeserializeKey reader) where TKey : notnull
    {
        var table = new KeyedTable<TKey>(reader);
        table.Initialize(KeyedFile(type, keys.Select((k, i) => (k, "line" + i, i)).ToArray()));

        for (var i = 0; i < keys.Length; i++)
        {
            Assert.Equal("line" + i, table[keys[i]].Name);
            Assert.Equal(keys[i], table[keys[i]].Id);
        }

        // Sorting the key map by value must give back the keys in the order written, so the mapped
        // values rise with the row's place in the file.
        Assert.Equal(keys.Select(k => (object)k), table.KeyMap().OrderBy(p => p.Value).Select(p => p.Key));
        Assert.Equal(keys.Length, table.GetAllDatas().Length);
    }

    [Fact]
    public void Every_value_kind_reads_back_as_written()
    {
        // Values sit at the edges where a wrong width or sign shows: 65535 for ushort,
        // long.MinValue, and 1L << 50 within an array. The one-element "single" leaves its second
        // component at the default, giving (9, false).
        var row = new
        {
            id = 1, flag = true, small = 65535, big = long.MinValue, ratio = 0.25f, precise = System.Math.PI, name = "剑 sword",
            flags = new[] { true, false, true }, smalls = new[] { 1, 2 }, ints = new[] { -1, int.MaxValue }, ratios = new[] { 1.5f },
            precises = new[] { -0.125 }, bigs = new[] { 1L << 50 }, names = new[] { "a", "", "ccc" },
            pair = new object[] { 7, "seven" }, single = new object[] { 9 }, nested = new object[] { 2, new object[] { "in", true } },
            drops = new[] { new object[] { "wood", 3 }, new object[] { "star", 1 } }, place = new object[] { 40, "camp" },
        };
        // Absent values differ by kind: arrays come back empty and not null, a null tuple becomes
        // its default, and a null "place" stays null because it is read into a class.
        var empty = new
        {
            id = 2, flag = false, small = 0, big = 0, ratio = 0, precise = 0, name = "",
            flags = Array.Empty<bool>(), smalls = Array.Empty<int>(), ints = Array.Empty<int>(), ratios = Array.Empty<float>(),
            precises = Array.Empty<double>(), bigs = Array.Empty<long>(), names = Array.Empty<string>(),
            pair = (object?)null, single = (object?)null, nested = (object?)null, drops = Array.Empty<object>(), place = (object?)null,
        };
        var table = new FullTable();
        table.Initialize(Rows.Table(FullLine.Columns, row, empty));

        var full = table[1];
        Assert.True(full.Flag);
        Assert.Equal((ushort)65535, full.Small);
        Assert.Equal(long.MinValue, full.Big);
        Assert.Equal(0.25f, full.Ratio);
        Assert.Equal(System.Math.PI, full.Precise);
        Assert.Equal(new I18NString("剑 sword"), full.Name);
        Assert.Equal([true, false, true], full.Flags);
        Assert.Equal([(ushort)1, (ushort)2], full.Smalls);
        Assert.Equal([-1, int.MaxValue], full.Ints);
        Assert.Equal([1.5f], full.Ratios);
        Assert.Equal([-0.125], full.Precises);
        Assert.Equal([1L << 50], full.Bigs);
        Assert.Equal(["a", "", "ccc"], full.Names);
        Assert.Equal((7, "seven"), full.Pair);
        Assert.Equal((9, false), full.Single);
        Assert.Equal((2, ("in", true)), full.Nested);
        Assert.Equal([("wood", 3), ("star", 1)], full.Drops);
        Assert.Equal((40, "camp"), (full.Place!.X, full.Place.Label));

        var blank = table[2];
        Assert.Equal(I18NString.Empty, blank.Name);
        Assert.Empty(blank.Flags);
        Assert.Empty(blank.Names);
        // The string inside an absent tuple is null, unlike the blank name column above, which
        // equals I18NString.Empty.
        Assert.Equal((0, null!), blank.Pair);
        Assert.Equal(default, blank.Nested);
        Assert.Empty(blank.Drops);
        Assert.Null(blank.Place);
    }

    [Fact]
    public void Lookups_decode_once_and_the_last_line_with_a_key_wins()
    {
        // Key 7 occurs twice. Lookup gives "later", yet enumeration still returns all three rows,
        // so the key map may hold fewer entries than the table has lines.
        var table = IntTable((7, "first", 1), (8, "other", 2), (7, "later", 1));

        var line = table[7];
        Assert.Equal("later", line.Name);
        Assert.Same(line, table[7]);
        Assert.Equal(1, line.Decodes);
        Assert.True(table.TryGetLine(8, out var other));
        Assert.Equal("other", other.Name);
        Assert.False(table.TryGetLine(9, out var missing));
        Assert.Null(missing);
        Assert.Equal(["first", "other", "later"], table.Select(l => l.Name));
        // Enumerating after the lookup must reuse the line already decoded; a second decode would
        // raise the counter to 2.
        Assert.Equal(1, line.Decodes);
        var e = Assert.Throws<KeyNotFoundException>(() => table[9]);
        Assert.Equal($"配置表{typeof(KeyedTable<int>).FullName}中不存在id为'9'的项", e.Message);
    }

    [Fact]
    public void Whole_table_results_are_the_lines_in_file_order()
    {
        var table = IntTable((1, "a", 1), (2, "b", 2), (3, "c", 1));
        // The buffer starts with an unrelated line, so the three names expected below also prove
        // that GetAllLines clears the list before filling it.
        var buffer = new List<KeyedLine<int>> { new() };

        table.GetAllLines(buffer);
        var all = table.GetAllDatas();
        var view = table.GetAllLines();

        Assert.Equal(["a", "b", "c"], buffer.Select(l => l.Name));
        // GetAllDatas hands out a separate array with equal contents, so a caller that reorders it
        // does not disturb the table's own.
        Assert.NotSame(table.LineDatas, all);
        Assert.Equal(table.LineDatas, all);
        Assert.Same(table.LineDatas[1], view[1]);
        Assert.Equal(["a", "c"], table.FindGroupDatas("Group", 1).ToArray().Select(l => l.Name));
        Assert.Equal(["b"], table.FindGroupDatas("Group", 2).ToArray().Select(l => l.Name));
        // A value that no line has and a member that does not exist fail with different
        // exceptions, so callers can tell missing data from a wrong name.
        Assert.Throws<KeyNotFoundException>(() => table.FindGroupDatas("Group", 3));
        Assert.Throws<ArgumentException>(() => table.FindGroupDatas("Nothing", 1));
        using var e = table.GetEnumerator();
        Assert.True(e.MoveNext());
        // Reset goes back to before the first line, so the next MoveNext must land on "a" and not
        // on "b".
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal("a", e.Current.Name);
    }

    [Fact]
    public void A_header_only_file_is_an_empty_table_and_an_unloaded_table_refuses_whole_table_operations()
    {
        var empty = IntTable();
        Assert.Empty(empty);
        Assert.Empty(empty.GetAllDatas());
        Assert.False(empty.TryGetLine(1, out _));

        // Without Initialize, a whole-table call throws, whereas a key lookup only reports the key
        // as missing. A table loaded from a file without rows does neither for whole-table calls:
        // it is simply empty.
        var unloaded = new KeyedTable<int>(BaseClassDeserialize.DeserializeInt);
        Assert.Throws<ObjectDisposedException>(() => unloaded.GetAllDatas());
        Assert.Throws<KeyNotFoundException>(() => unloaded[1]);
    }

    [Fact]
    public void A_second_initialize_drops_the_decoded_flag_and_the_groupings_of_the_first_load()
    {
        var table = IntTable((1, "old", 5));
        // This call has to come before the second Initialize: it builds the grouping and decoded
        // lines that the reload must discard. Without it the test would pass even if stale state
        // were kept.
        Assert.Single(table.FindGroupDatas("Group", 5).ToArray());

        table.Initialize(KeyedFile("int", (1, "new", 6), (2, "two", 6)));

        Assert.Equal(["new", "two"], table.GetAllDatas().Select(l => l.Name));
        Assert.Equal(["new", "two"], table.FindGroupDatas("Group", 6).ToArray().Select(l => l.Name));
        // Group 5 existed only in the first load, so finding it here would mean the old grouping
        // survived.
        Assert.Throws<KeyNotFoundException>(() => table.FindGroupDatas("Group", 5));
        Assert.Equal("new", table[1].Name);
    }

    [Fact]
    public void A_global_table_decodes_its_one_line_at_once()
    {
        // Decodes is already 1 on return, so the caller gets a filled line and needs no further
        // step.
        var line = ConfigTableGlobalBase.Global<KeyedLine<int>>(KeyedFile("int", (4, "only", 0)));

        Assert.Equal((4, "only", 1), (line.Id, line.Name, line.Decodes));
        // With no rows there is no line to return, which is a format error here, although an
        // ordinary table accepts such a file. The type argument is explicit because there are no
        // rows to infer it from.
        Assert.Throws<ConfigTableFormatException>(() => ConfigTableGlobalBase.Global<KeyedLine<int>>(KeyedFile<int>("int")));
    }

    [Fact]
    public void Localised_text_compares_by_ordinal_text_and_replaces_every_occurrence()
    {
        Assert.Equal(I18NString.Empty, new I18NString(""));
        Assert.Equal("a-b-c", (string?)new I18NString("a_b_c").ReplaceI18N("_", "-"));
        Assert.NotEqual(new I18NString("A"), new I18NString("a"));
        Assert.Equal(new I18NString("x").GetHashCode(), new I18NString("x").GetHashCode());
        // A default value holds null text, so equality and replacement must both cope with null;
        // replacement leaves it null.
        Assert.True(default(I18NString).Equals(default(I18NString)));
        Assert.Null(default(I18NString).ReplaceI18N("a", "b").ToString());
    }
}
