/*
 * Checks the JSON reader and writer through TryParse, Parse and ToJson: which texts are accepted,
 * which CLR types their values take, and whether written text reads back as the same tree. Objects
 * arrive as Dictionary<string, object?>, arrays as List<object?>, and numbers as long or double.
 * Shape renders such a tree as one string that also carries the type of each scalar, so two trees
 * can be compared with a plain string comparison.
 */
using QZEngine.Runtime.Utils.Serialization.Json;

namespace QZEngine.Runtime.Tests.Utils.Serialization.Json;

public sealed class JsonDictionaryReaderTests
{
    [Fact]
    public void A_json_null_root_is_told_apart_from_malformed_text()
    {
        // A null value is a valid result here, so only the returned bool separates it from a
        // failed parse.
        Assert.True(JsonDictionaryReader.TryParse("null", out var value));
        Assert.Null(value);
        Assert.False(JsonDictionaryReader.TryParse("nul", out _));
    }

    [Fact]
    public void Invalid_utf8_gives_nothing()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and must be followed by a byte from 0x80 to 0xBF,
        // which 0x28 is not.
        Assert.False(JsonDictionaryReader.TryParse([(byte)'"', 0xC3, 0x28, (byte)'"'], out _));
    }

    /// <summary>
    /// 9223372036854775808 is long.MaxValue + 1 and so becomes a double. A fraction or an exponent
    /// gives a double even when the value is whole, as with 1.0 and 2E3.
    /// </summary>
    [Theory]
    [InlineData("0", 0L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775808", 9223372036854775808d)]
    [InlineData("1.0", 1d)]
    [InlineData("2E3", 2000d)]
    public void Numbers_read_as_integers_or_doubles(string json, object expected)
    {
        Assert.True(JsonDictionaryReader.TryParse(json, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ToJson_round_trips_reader_values()
    {
        const string json = "{\"a\":[1,-2.5,\"q\\\"\",true,null],\"b\":{}}";

        Assert.Equal(json, JsonDictionaryReader.ToJson(JsonDictionaryReader.Parse(json)));
    }

    [Theory]
    [InlineData("[1.0,-0.5,2E3,1E+300,9223372036854775808,123456789012345678901234567890]")]
    [InlineData("{\"a\":1,\"b\":1.0,\"c\":[1E2,-1]}")]
    [InlineData("[4.9E-324,1.7976931348623157E+308]")]
    public void Written_values_read_back_with_the_same_types_and_values(string json)
    {
        var first = JsonDictionaryReader.Parse(json);
        var again = JsonDictionaryReader.Parse(JsonDictionaryReader.ToJson(first));

        // If the double 1.0 were written as plain 1, it would come back as a long, and "double 1"
        // would no longer match "Int64 1".
        Assert.Equal(Shape(first), Shape(again));
    }

    /// <summary>
    /// The largest double is about 1.8E308, so 1E309 already overflows and is refused instead of
    /// becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("[1e400]")]
    [InlineData("[-1e400]")]
    [InlineData("{\"a\":1E309}")]
    [InlineData("[\"\\ud800\"]")]
    [InlineData("[\"a\\udc00b\"]")]
    [InlineData("{\"\\ud83d\":1}")]
    public void Numbers_beyond_a_double_and_escaped_lone_surrogates_are_malformed(string json)
    {
        Assert.False(JsonDictionaryReader.TryParse(json, out _));
    }

    // "#" stands for a raw lone surrogate, made in the test: the runner's data serialization would replace it.
    [Theory]
    [InlineData("[\"a#\"]", 0xD800)]
    [InlineData("{\"#\":1}", 0xDC00)]
    public void Raw_lone_surrogates_are_refused_both_ways(string form, int surrogate)
    {
        var lone = ((char)surrogate).ToString();
        Assert.False(JsonDictionaryReader.TryParse(form.Replace("#", lone), out _));
        Assert.Throws<ArgumentException>(() => JsonDictionaryReader.ToJson(new List<object?> { "a" + lone }));
        Assert.Throws<ArgumentException>(() => JsonDictionaryReader.ToJson(new Dictionary<string, object?> { [lone] = 1L }));
        // The refusal covers only unpaired halves: a matched high and low surrogate survives the
        // round trip.
        var pair = JsonDictionaryReader.Parse(JsonDictionaryReader.ToJson(new List<object?> { "\ud83d\ude00" }));
        Assert.Equal("\ud83d\ude00", Assert.Single(Assert.IsType<List<object?>>(pair)));
    }

    private static string Shape(object? value) => value switch
    {
        null => "null",
        Dictionary<string, object?> map => "{" + string.Join(",", map.Select(p => p.Key + ":" + Shape(p.Value))) + "}",
        List<object?> list => "[" + string.Join(",", list.Select(Shape)) + "]",
        double number => "double " + number.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => value.GetType().Name + " " + value,
    };
}
