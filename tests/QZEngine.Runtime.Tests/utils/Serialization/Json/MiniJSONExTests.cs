/*
 * Pins down what the MiniJSONEx views return for good, bad and mismatched JSON. Malformed text and
 * a root of the wrong kind both give an empty container, so a caller cannot tell them apart from
 * an empty document. The views differ mainly in how they treat null, nested containers and
 * elements of an unexpected kind, and each of those choices has its own test. The reverse view is
 * the one expected to throw, when two members share a value text.
 */
using QZEngine.Runtime.Utils.Serialization.Json;

namespace QZEngine.Runtime.Tests.Utils.Serialization.Json;

public sealed class MiniJSONExTests
{
    /// <summary>
    /// The last entry is balanced, well-formed JSON: 200 nested arrays, refused for their depth
    /// alone.
    /// </summary>
    public static TheoryData<string?> NotUsable => new()
    {
        null, "", "   \n\t", "{", "[1,2", "{\"a\":}", "{\"a\":1,}", "[1,]", "nul", "{} x", "{'a':1}",
        "{\"a\":1} {\"b\":2}", "// c\n{}", "\"unterminated", "{\"a\":\"\\u12\"}",
        new string('[', 200) + new string(']', 200),
    };

    [Theory]
    [MemberData(nameof(NotUsable))]
    public void Missing_blank_or_malformed_text_gives_empty_views(string? json)
    {
        // Assert.Empty fails on a null collection, so these lines also prove that a container is
        // returned.
        Assert.Empty(MiniJSONEx.DeserializeToDictSS(json));
        Assert.Empty(MiniJSONEx.DeserializeToReverseDictSS(json));
        Assert.Empty(MiniJSONEx.DeserializeToListDictSS(json));
        Assert.Empty(MiniJSONEx.DeserializeToDictSD(json));
        Assert.Empty(MiniJSONEx.DeserializeToList(json));
        Assert.Empty(MiniJSONEx.DeserializeToListS(json));
    }

    /// <summary>
    /// These roots are well-formed, so it is the kind of the root and not the syntax that empties
    /// the view.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("true")]
    public void Map_views_of_a_root_that_is_not_an_object_are_empty(string json)
    {
        Assert.Empty(MiniJSONEx.DeserializeToDictSS(json));
        Assert.Empty(MiniJSONEx.DeserializeToReverseDictSS(json));
        Assert.Empty(MiniJSONEx.DeserializeToDictSD(json));
    }

    [Theory]
    [InlineData("{\"a\":[1]}")]
    [InlineData("5")]
    [InlineData("null")]
    public void List_views_of_a_root_that_is_not_an_array_are_empty(string json)
    {
        Assert.Empty(MiniJSONEx.DeserializeToList(json));
        Assert.Empty(MiniJSONEx.DeserializeToListS(json));
        Assert.Empty(MiniJSONEx.DeserializeToListDictSS(json));
    }

    [Fact]
    public void Values_become_their_standard_texts()
    {
        // Texts follow .NET formatting, not the JSON spelling: true becomes "True", and the
        // doubles 1e5 and 1.0 become "100000" and "1". The value of "big" exceeds long.MaxValue,
        // so it passes through a double and keeps only 17 digits.
        var map = MiniJSONEx.DeserializeToDictSS(
            "{\"i\":5,\"d\":2.5,\"t\":true,\"f\":false,\"s\":\"x\\u00e9\",\"neg\":-12,\"e\":1e5,\"big\":12345678901234567890,\"one\":1.0}");

        Assert.Equal(
            [("i", "5"), ("d", "2.5"), ("t", "True"), ("f", "False"), ("s", "xé"), ("neg", "-12"), ("e", "100000"), ("big", "1.2345678901234567E+19"), ("one", "1")],
            map.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void A_repeated_member_keeps_its_last_value_at_its_first_position()
    {
        var map = MiniJSONEx.DeserializeToDictSS("{\"a\":1,\"b\":2,\"a\":3}");

        // Overwriting an existing key leaves its place in the enumeration alone, so a:1, b:2, a:3
        // lists a before b.
        Assert.Equal([("a", "3"), ("b", "2")], map.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void Null_members_are_left_out_of_the_text_maps()
    {
        const string reply = "{\"code\":0,\"country\":null,\"url\":\"http://cdn\"}";

        Assert.Equal(["code", "url"], MiniJSONEx.DeserializeToDictSS(reply).Keys);
        // The keys of this view are the value texts, so the null country yields no key at all.
        Assert.Equal(["0", "http://cdn"], MiniJSONEx.DeserializeToReverseDictSS(reply).Keys);
        Assert.Equal([new Dictionary<string, string> { ["a"] = "1" }], MiniJSONEx.DeserializeToListDictSS("[{\"a\":1,\"b\":null}]"));
    }

    [Fact]
    public void Nested_containers_are_written_as_compact_json_in_the_text_views()
    {
        var map = MiniJSONEx.DeserializeToDictSS("{\"o\": { \"x\" : [1, 2.5, \"s\", null, true] }, \"l\": [ ]}");

        // Inside a nested container booleans keep the JSON spelling true, unlike the "True" of a
        // direct member.
        Assert.Equal("{\"x\":[1,2.5,\"s\",null,true]}", map["o"]);
        Assert.Equal("[]", map["l"]);
    }

    [Fact]
    public void Reverse_view_maps_value_texts_to_names_and_fails_on_a_repeated_value_text()
    {
        Assert.Equal(new Dictionary<string, string> { ["1"] = "a", ["x"] = "b" }, MiniJSONEx.DeserializeToReverseDictSS("{\"a\":1,\"b\":\"x\"}"));
        // The number 1 and the string "1" have different JSON types but the same text, so they
        // clash as keys.
        Assert.Throws<ArgumentException>(() => MiniJSONEx.DeserializeToReverseDictSS("{\"a\":1,\"b\":\"1\"}"));
    }

    [Fact]
    public void List_of_maps_keeps_only_object_elements()
    {
        var list = MiniJSONEx.DeserializeToListDictSS("[{\"a\":1}, 7, null, \"s\", [1], {\"b\":true}]");

        // Skipped elements leave no gap: {"b":true} stands at index 5 in the JSON but at index 1
        // here.
        Assert.Equal(2, list.Count);
        Assert.Equal("1", list[0]["a"]);
        Assert.Equal("True", list[1]["b"]);
    }

    [Fact]
    public void Map_of_objects_maps_non_objects_to_null()
    {
        var map = MiniJSONEx.DeserializeToDictSD("{\"o\":{\"x\":1,\"n\":null},\"n\":3,\"z\":null}");

        // Members that are not objects keep their name with a null value, so a number and a JSON
        // null look the same in this view.
        Assert.Equal(["o", "n", "z"], map.Keys);
        Assert.Equal(1L, map["o"]!["x"]);
        // ContainsKey is needed because a null value alone would not show whether the inner member
        // was kept.
        Assert.True(map["o"]!.ContainsKey("n"));
        Assert.Null(map["o"]!["n"]);
        Assert.Null(map["n"]);
        Assert.Null(map["z"]);
    }

    [Fact]
    public void Plain_list_holds_the_readers_values()
    {
        var list = MiniJSONEx.DeserializeToList("[1, 2.5, \"s\", true, null, {\"a\":[2]}, []]");

        Assert.Equal(7, list.Count);
        Assert.Equal(1L, list[0]);
        Assert.Equal(2.5, list[1]);
        Assert.Equal("s", list[2]);
        Assert.Equal(true, list[3]);
        Assert.Null(list[4]);
        var inner = Assert.IsType<Dictionary<string, object?>>(list[5]);
        // Numbers inside nested containers follow the same rule as at the top: 2 is a long.
        Assert.Equal([2L], Assert.IsType<List<object?>>(inner["a"]));
        Assert.Empty(Assert.IsType<List<object?>>(list[6]));
    }

    [Fact]
    public void List_of_texts_keeps_a_null_element_as_a_null_entry()
    {
        // Dropping the null would shift the later entries, so it stays, unlike in the text maps,
        // where null members are skipped.
        Assert.Equal(["1", "x", null, "False", "[1]"], MiniJSONEx.DeserializeToListS("[1,\"x\",null,false,[1]]"));
    }

    [Fact]
    public void Empty_containers_give_empty_views_and_each_call_gives_a_new_container()
    {
        Assert.Empty(MiniJSONEx.DeserializeToDictSS("{}"));
        Assert.Empty(MiniJSONEx.DeserializeToList("[]"));
        // A shared empty instance would let items added by one caller show up for another.
        Assert.NotSame(MiniJSONEx.DeserializeToList(""), MiniJSONEx.DeserializeToList(""));
    }

    [Fact]
    public void Long_texts_beyond_the_stack_buffer_parse()
    {
        // The 5000 members add up to 77,781 characters, and to 87,781 bytes in UTF-8 because each
        // 值 takes three bytes.
        var items = Enumerable.Range(0, 5000).Select(i => "\"k" + i + "\":\"值" + i + "\"");
        var json = "{" + string.Join(",", items) + "}";

        var map = MiniJSONEx.DeserializeToDictSS(json);

        Assert.Equal(5000, map.Count);
        Assert.Equal("值4999", map["k4999"]);
    }
}
