using QZEngine.Runtime.Utils.Serialization.Json;

namespace QZEngine.Runtime.Tests.Utils.Serialization.Json;

public sealed class JsonDictionaryReaderTests
{
    [Fact]
    public void A_json_null_root_is_told_apart_from_malformed_text()
    {
        Assert.True(JsonDictionaryReader.TryParse("null", out var value));
        Assert.Null(value);
        Assert.False(JsonDictionaryReader.TryParse("nul", out _));
    }

    [Fact]
    public void Invalid_utf8_gives_nothing()
    {
        Assert.False(JsonDictionaryReader.TryParse([(byte)'"', 0xC3, 0x28, (byte)'"'], out _));
    }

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
}
