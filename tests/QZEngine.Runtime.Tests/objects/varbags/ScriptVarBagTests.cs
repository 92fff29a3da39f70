/*
 * Checks the script variable bag and its text helpers, in which typed values are stored as text,
 * read back through codecs registered by type name, and object references are stored as indexes
 * into the bag's object list. The codec table and the declaration hook getVarInfoFun are static,
 * so the constructor resets both classes and registers the codecs afresh, and disposal resets them
 * again. A typical test sets the hook, builds a bag through Loaded, which imitates an engine load,
 * and then works through the indexer.
 */
using System.Globalization;
using Platform.Engine;
using QZEngine.Runtime.Behaviour;
using QZEngine.Runtime.Behaviour.Data;
using QZEngine.Runtime.Tests.Utils.Common;

namespace QZEngine.Runtime.Tests.Objects.VarBags;

public sealed class ScriptVarBagTests : SceneFixture
{
    private const string Sep = "●";
    /// <summary>
    /// Entries of this type hold an index into the bag's object list as their text; with "[]"
    /// appended they hold several, separated like any other array.
    /// </summary>
    private const string ObjectKey = "Platform.Engine.GameObject";

    public ScriptVarBagTests()
    {
        // Must come before the registrations, because registering a name that is already present
        // throws ArgumentException.
        ScriptVarCodecs.ResetForTests();
        ScriptVarBag.ResetForTests();
        // Empty text reads as 0, where int.Parse would throw; a declared but unfilled variable has
        // such text. The invariant culture keeps the stored form independent of the machine's
        // settings.
        ScriptVarCodecs.Register("int", typeof(int), static s => s.Length == 0 ? 0 : int.Parse(s, CultureInfo.InvariantCulture), static v => ((int)v!).ToString(CultureInfo.InvariantCulture), null);
        ScriptVarCodecs.Register("float", typeof(float), static s => s.Length == 0 ? 0f : float.Parse(s, CultureInfo.InvariantCulture), static v => ((float)v!).ToString("R", CultureInfo.InvariantCulture), null);
        // Only "1" reads as true; empty text and even "true" read as false.
        ScriptVarCodecs.Register("bool", typeof(bool), static s => s == "1", static v => (bool)v! ? "1" : "0", null);
        // An array codec as game code writes one: n elements are n + 1 pieces, the last ignored on read.
        ScriptVarCodecs.Register("string[]", typeof(string[]), ReadArray, static v => DataUtility.ConcatValues([.. (string[])v!, ""]), null);
    }

    public override void Dispose()
    {
        ScriptVarCodecs.ResetForTests();
        ScriptVarBag.ResetForTests();
        base.Dispose();
    }

    private static string[] ReadArray(string text)
    {
        var pieces = DataUtility.SplitArray(text);
        // Drops the closing piece: "a●b●" splits into "a", "b" and "", leaving [a, b]. It needs at
        // least one piece, since the range throws on an empty array; empty text yields exactly one
        // and so becomes an empty array.
        return pieces[..^1];
    }

    /// <summary>A bag as the engine loads it: stored entries and objects, then the after-load callback.</summary>
    private static ScriptVarBag Loaded(string script, EngineObject?[] objs, params ScriptVarEntry[] datas)
    {
        // Set getVarInfoFun before calling this when a test needs declarations, because a bag
        // keeps the declaration it read first until OnKeyMapChange.
        var bag = new ScriptVarBag { name = script, datas = datas, objs = [.. objs] };
        bag.OnAfterDeserialize();
        return bag;
    }

    /// <summary>
    /// An array of one empty string and an empty array must stay distinct: the first is stored as a
    /// lone separator (two pieces), the second as empty text (one piece).
    /// </summary>
    public static TheoryData<string, object?, string> RoundTrips => new()
    {
        { "int", -42, "-42" },
        { "float", 0.1f, "0.1" },
        { "bool", true, "1" },
        { "text", "plain words", "plain words" },
        { "string[]", new[] { "a", "b" }, "a" + Sep + "b" + Sep },
        { "string[]", new[] { "a", "", "" }, "a" + Sep + Sep + Sep },
        { "string[]", new[] { "" }, Sep },
        { "string[]", Array.Empty<string>(), "" },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_written_through_the_indexer_read_back_after_a_load(string type, object? value, string stored)
    {
        // Declares "v" for every bag name, since writing to a name that is neither declared nor
        // stored is refused.
        ScriptVarBag.getVarInfoFun = _ => [new ScriptVarEntry("v", type, "", type)];
        var bag = Loaded("s", []);

        bag["v"] = value;
        var text = bag.keyMap!["v"].valueStr;
        // Reading from a second bag forces the value to be parsed from the text, where the first
        // could answer with the object it was given.
        var reloaded = Loaded("s", [], new ScriptVarEntry("v", type, text, type));

        Assert.Equal(stored, text);
        Assert.Equal(value, reloaded["v"]);
    }

    [Fact]
    public void Without_a_codec_stored_text_reads_as_itself_and_numbers_write_their_decimal_text()
    {
        ScriptVarBag.getVarInfoFun = _ => [new ScriptVarEntry("n", "number", "", "")];
        var bag = Loaded("s", [], new ScriptVarEntry("t", "text", "hello", ""), new ScriptVarEntry("e", "text", "", ""));

        bag["n"] = 12.5;

        Assert.Equal("hello", bag["t"]);
        // Empty text of a type without a codec reads as null and not as an empty string.
        Assert.Null(bag["e"]);
        Assert.Equal("12.5", bag.keyMap!["n"].valueStr);
        Assert.Equal("", DataUtility.Serialize(null, "number"));
    }

    public static TheoryData<string, string[]> StoredArrays => new()
    {
        // What stored texts read back as: the first n of n + 1 pieces.
        { "a" + Sep + "b" + Sep + "b", ["a", "b"] },          // padded by the editor's ReSetValues
        { "a" + Sep + "b" + Sep, ["a", "b"] },                // the writer's form of [a, b]
        { "a" + Sep + Sep + Sep, ["a", "", ""] },             // trailing empty elements kept
        { "a" + Sep + "b", ["a"] },                           // a trimmed old form of [a, b, ""] loses b
        { "a", Array.Empty<string>() },                       // a trimmed old form of [a, "", ""] loses all
        { "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(StoredArrays))]
    public void Stored_arrays_read_the_first_n_of_n_plus_one_pieces(string stored, string[] expected)
    {
        var bag = Loaded("s", [], new ScriptVarEntry("v", "string[]", stored, ""));

        Assert.Equal(expected, (string[])bag["v"]!);
    }

    [Fact]
    public void The_writer_keeps_every_piece_so_trailing_empty_elements_survive()
    {
        // The closing empty piece is what leaves the separator at the end; without it the reader
        // would drop "b".
        Assert.Equal("a" + Sep + "b" + Sep, DataUtility.ConcatValues(["a", "b", ""]));
        Assert.Equal(Sep + Sep, DataUtility.ConcatValues(["", "", ""]));
        // Asks for 4 elements, so 5 pieces. The input's own last piece "z" is only its closing
        // one, so the last real element "y" fills the remaining places.
        Assert.Equal(new[] { "x", "y", "y", "y", "y" }, DataUtility.ReSetValues(["x", "y", "z"], 4));
        var fits = new[] { "x", "y" };
        // Two pieces already fit one element, so the same array comes back without a copy.
        Assert.Same(fits, DataUtility.ReSetValues(fits, 1));
        Assert.Equal(new[] { "x" }, DataUtility.ReSetValues(["x"], 0));
    }

    [Fact]
    public void Object_values_resolve_through_the_bags_object_list_and_bad_indexes_give_none()
    {
        var o0 = Make("o0");
        var o1 = Make("o1");
        var o2 = Make("o2");
        // The list has indexes 0 to 2. In "bad" the pieces are no number, past the end, negative
        // and valid, and each failure gives null in its own place so that later elements keep
        // their positions; "badone" is one past the end.
        var bag = Loaded("s", [o0, o1, o2],
            new ScriptVarEntry("one", ObjectKey, "1", ""),
            new ScriptVarEntry("many", ObjectKey + "[]", "2" + Sep + "0" + Sep + "0", ""),
            new ScriptVarEntry("none", ObjectKey + "[]", "", ""),
            new ScriptVarEntry("bad", ObjectKey + "[]", "x" + Sep + "9" + Sep + "-1" + Sep + "1" + Sep, ""),
            new ScriptVarEntry("badone", ObjectKey, "3", ""));

        Assert.Same(o1, bag["one"]);
        Assert.Equal(new EngineObject?[] { o2, o0 }, (EngineObject?[])bag["many"]!);
        Assert.Empty((EngineObject?[])bag["none"]!);
        Assert.Equal(new EngineObject?[] { null, null, null, o1 }, (EngineObject?[])bag["bad"]!);
        Assert.Null(bag["badone"]);
        // "2●0●0" has three pieces and so counts two objects, a single object entry counts one,
        // and a non-object type counts none even when its text holds a separator.
        Assert.Equal(2, DataUtility.GetObjectCount(bag.datas[1]));
        Assert.Equal(1, DataUtility.GetObjectCount(bag.datas[0]));
        Assert.Equal(0, DataUtility.GetObjectCount(new ScriptVarEntry("n", "text", "5" + Sep + "6", "")));
        Assert.Equal(2, bag.datas[1].Length);
        Assert.Equal(1, bag.datas[0].Length);
    }

    [Fact]
    public void Declared_values_answer_until_set_and_undeclared_names_are_refused_with_a_warning()
    {
        // Declares "hp" twice to show that the later entry wins, giving 20. The hook answers by
        // bag name, so only a bag named "hero" gets these.
        ScriptVarBag.getVarInfoFun = name => name == "hero" ? [new ScriptVarEntry("hp", "int", "10", "Int"), new ScriptVarEntry("hp", "int", "20", "Int")] : [];
        var bag = Loaded("hero", [], new ScriptVarEntry("speed", "float", "1.5", ""));

        Assert.Equal(20, bag["hp"]);
        Assert.Equal(1.5f, bag["speed"]);
        Assert.Null(bag["mana"]);
        // "speed" is stored but not declared: it can be read and written, yet is not listed among
        // the keys.
        Assert.Equal(new[] { "hp" }, bag.Keys);

        bag["hp"] = 7;
        bag["speed"] = 2f;
        bag["mana"] = 5;

        Assert.Equal(7, bag["hp"]);
        Assert.Equal("7", bag.keyMap!["hp"].valueStr);
        // Setting a value changes the live entry only; the declared one keeps 20, which is what
        // the refresh below falls back to.
        Assert.Equal(20, bag.orgKeyMap["hp"].value);
        Assert.Equal("2", bag.keyMap["speed"].valueStr);
        Assert.Contains(Messages, m => m.Type == LogType.Warning && m.Message == "赋值失败：mana   5");

        // Discards what was set: "speed" returns to its stored 1.5 and "hp", which has no stored
        // entry, to its declared 20.
        bag.ReFresh();
        Assert.Equal("1.5", bag.datas[0].valueStr);
        Assert.Equal(1.5f, bag["speed"]);
        Assert.Equal(20, bag["hp"]);
    }

    [Fact]
    public void A_changed_declaration_carries_live_values_of_same_typed_names()
    {
        // The hook captures this variable and not the array, so assigning it again below changes
        // what the hook returns next.
        var declared = new[] { new ScriptVarEntry("hp", "int", "10", ""), new ScriptVarEntry("name", "text", "x", "") };
        ScriptVarBag.getVarInfoFun = _ => declared;
        var bag = Loaded("hero", [], new ScriptVarEntry("hp", "int", "3", ""), new ScriptVarEntry("name", "text", "bob", ""));
        Assert.False(bag.NeedRfreshKeyMap());

        declared = [new ScriptVarEntry("hp", "int", "10", ""), new ScriptVarEntry("name", "float", "1", ""), new ScriptVarEntry("lvl", "int", "1", "")];
        Assert.False(bag.NeedRfreshKeyMap());   // the declaration read first is kept until a key-map change
        bag.OnKeyMapChange();

        // "hp" keeps its live 3 because its type is still int. "name" went from text to float, so
        // "bob" is dropped for the declared 1, and the new "lvl" starts at its declared 1.
        Assert.Equal(3, bag["hp"]);
        Assert.Equal(1f, bag["name"]);
        Assert.Equal(1, bag["lvl"]);
        Assert.Equal(new[] { "hp", "name", "lvl" }, bag.keyMap!.Keys);
    }

    [Fact]
    public void Codecs_and_type_lookups_stay_among_loaded_types()
    {
        // The constructor has registered "int" already, so a second registration is refused and
        // does not replace the first.
        Assert.Throws<ArgumentException>(() => ScriptVarCodecs.Register("int", typeof(int), static s => s, static v => "", null));
        Assert.Equal(typeof(GameObject), DataUtility.GetType(ObjectKey + "[]"));
        Assert.True(DataUtility.IsObjectType(ObjectKey));
        Assert.False(DataUtility.IsObjectType("int"));
        Assert.False(DataUtility.IsObjectType("No.Such.Type"));
        // Names that carry an assembly part give null, also when that part is buried in a generic
        // argument as on the next line.
        Assert.Null(ScriptVarCodecs.GetType("Some.Type, SomeAssembly"));
        Assert.Null(ScriptVarCodecs.GetType("System.Collections.Generic.List`1[[Some.Type, SomeAssembly]]"));
        // "text" has no codec registered here, so the value comes back unchanged.
        Assert.Equal("v", ScriptVarCodecs.GUIField(new Rect(0, 0, 1, 1), "v", "text"));
        Assert.True(DataUtility.isArray("int[]"));
        Assert.True(DataUtility.isSameType("int", "int"));
        Assert.False(DataUtility.isSameType("int", "Int"));
    }

    [Fact]
    public void Object_arrays_grow_and_shrink_in_place()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        EngineObject?[] items = [a, b, c];

        // Repeats the two elements from index 1, giving a, b, c, b, c. An array cannot change its
        // length, so the variable passed by ref receives a new one, and other references to the
        // old array do not see the change.
        DataUtility.AddContent(ref items, 1, 2);
        Assert.Equal(new EngineObject?[] { a, b, c, b, c }, items);

        DataUtility.SubContent(ref items, 1, 2);
        Assert.Equal(new EngineObject?[] { a, b, c }, items);

        // Two elements from index 2 would run past the end of three, so nothing is removed, not
        // even the one that exists.
        DataUtility.SubContent(ref items, 2, 2);
        Assert.Equal(3, items.Length);

        DataUtility.Resize(ref items, 1);
        Assert.Equal(new EngineObject?[] { a }, items);
    }
}
