/*
 * Covers the text helpers: parsers for single values and separated lists, a boolean reader, a
 * stable hash, a search for any of several words and an indenting text builder. Parsers treat null
 * or empty text as "no value", giving zero, false or a null array, and throw a FormatException
 * naming the type and the offending text for anything unreadable.
 */
using System.Text;
using QZEngine.Runtime.Utils.Extensions;

namespace QZEngine.Runtime.Tests.Utils.Extensions;

public sealed class StringExtensionsTests
{
    [Fact]
    public void Array_parsers_trim_each_part()
    {
        Assert.Equal([1, -2, 3], " 1, -2 ,+3".ToIntArray(",")!);
        Assert.Equal([(byte)0, (byte)255], "0;255".ToByteArray(";")!);
        Assert.Equal([(short)-7], "-7".ToShortArray(",")!);
        Assert.Equal([long.MaxValue], "9223372036854775807".ToLongArray(",")!);
        Assert.Equal([1.5f, -2e3f], "1.5||-2e3".ToFloatArray("||")!);
        Assert.Equal([0.25, 1e-3], "0.25, 1E-3".ToDoubleArray(",")!);
    }

    [Fact]
    public void Array_parsers_give_null_for_an_empty_text()
    {
        Assert.Null(((string?)null).ToIntArray(",")!);
        // An empty text gives null rather than an empty array, so callers must check before using
        // the result.
        Assert.Null("".ToDoubleArray(",")!);
        Assert.Null("".ToStringArray(",")!);
    }

    [Fact]
    public void One_bad_part_fails_the_whole_array_but_the_string_form_keeps_empty_parts()
    {
        // The empty middle part is what failed, so nothing stands between the colon and the comma
        // of the message.
        var e = Assert.Throws<FormatException>(() => "1,,2".ToIntArray(",")!);
        Assert.Equal("int:,解析失败", e.Message);
        // Splitting to strings neither drops empty parts nor trims: the space before 2 stays.
        Assert.Equal(["1", "", " 2"], "1,, 2".ToStringArray(",")!);
    }

    [Theory]
    [InlineData("byte:256,解析失败", "256")]
    [InlineData("byte:-1,解析失败", "-1")]
    public void ToByte_refuses_values_outside_a_byte(string message, string text) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => text.ToByte()).Message);

    [Fact]
    public void Scalar_parsers_give_zero_for_an_empty_text_and_name_the_type_on_failure()
    {
        Assert.Equal(0, ((string?)null).ToInt());
        Assert.Equal(0L, "".ToLong());
        Assert.Equal(0d, "".ToDouble());
        Assert.Equal(42, " 42 ".ToInt());
        Assert.Equal(-3.5f, "-3.5".ToFloat());
        Assert.Equal("short:40000,解析失败", Assert.Throws<FormatException>(() => "40000".ToShort()).Message);
        // The message carries the trimmed text, without the spaces around 1.5.
        Assert.Equal("long:1.5,解析失败", Assert.Throws<FormatException>(() => " 1.5 ".ToLong()).Message);
        // A comma is neither a decimal nor a grouping sign here, so "1,5" fails instead of
        // becoming 1.5 or 15.
        Assert.Equal("float:1,5,解析失败", Assert.Throws<FormatException>(() => "1,5".ToFloat()).Message);
        Assert.Equal("double:x,解析失败", Assert.Throws<FormatException>(() => "x".ToDouble()).Message);
    }

    /// <summary>
    /// Among the numbers only 1 is true, so 2 gives false; the words are read in any letter case
    /// and with spaces around them.
    /// </summary>
    [Theory]
    [InlineData(" 1 ", true)]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("TRUE", true)]
    [InlineData(" False ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ToBool_table(string? text, bool expected) => Assert.Equal(expected, text.ToBool());

    [Fact]
    public void ToBool_fails_for_other_words()
    {
        Assert.Equal("bool:yes,解析失败", Assert.Throws<FormatException>(() => "yes".ToBool()).Message);
    }

    /// <summary>
    /// Each step is hash * 31 + character: for "abc", 97 * 31 + 98 = 3105, then 3105 * 31 + 99 =
    /// 96354. Longer texts overflow int and must wrap, not throw.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("abc", 96354)]
    [InlineData("hello world, this text is long enough to wrap", 733634390)]
    public void HashCode_multiplies_by_31_and_wraps(string text, int expected) => Assert.Equal(expected, text.HashCode());

    [Fact]
    public void Contains_any_of_a_list()
    {
        Assert.True("player_level".Contains(["xyz", "level"]));
        // The search is case-sensitive, and an empty list matches nothing.
        Assert.False("player".Contains(["Player"]));
        Assert.False("player".Contains(Array.Empty<string>()));
    }

    [Fact]
    public void Builder_writes_indent_units_before_the_text()
    {
        var sb = new StringBuilder();
        // One indent unit is four spaces, so 2 gives eight; zero and negative counts add none.
        // Each call returns the builder, which allows the chain.
        sb.Write(2, "a").WriteLine(0, "b").WriteFormat(-1, "{0}+{1}", 1, 2.5).WriteLineFormat(1, "[{0}]", "c");

        Assert.Equal("        ab" + Environment.NewLine + "1+2.5    [c]" + Environment.NewLine, sb.ToString());
    }
}
