/*
 * Pins the text helpers of StringUtils: placeholder formatting, case conversion, number grouping,
 * path and markup building, splitting and raw byte conversion. Many expectations record exact
 * behaviour at the edges, so callers can rely on them and a change in StringUtils shows up here.
 * DefaultLoggerFixture collects log entries in Logged as pairs of level and text, which tests use
 * to tell a silent fallback from a reported one.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class StringUtilsTests : DefaultLoggerFixture
{
    [Fact]
    public void FormatArgs_replaces_every_copy_of_a_placeholder_and_leaves_indexes_past_the_arguments()
    {
        // There is no argument for {1}, and an index past the end is left in place without a log
        // entry.
        Assert.Equal("a-{1}-a", StringUtils.FormatArgs("{0}-{1}-{0}", "a"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void FormatArgs_without_arguments_gives_the_source()
    {
        Assert.Equal("{0} x", StringUtils.FormatArgs("{0} x", null));
        Assert.Equal("{0} x", StringUtils.Format("{0} x", null));
    }

    [Fact]
    public void FormatArgs_lets_later_placeholders_replace_text_brought_in_by_an_argument()
    {
        // Placeholders are filled one after another over the whole text: filling {0} gives "{1}
        // {1}", and filling {1} then gives "b b".
        Assert.Equal("b b", StringUtils.FormatArgs("{0} {1}", "{1}", "b"));
    }

    /// <summary>
    /// Two kinds of failure share one message: an index too large for an int, and an index whose
    /// argument is null.
    /// </summary>
    [Theory]
    [InlineData("{99999999999}", "99999999999")]
    [InlineData("{0}", "0")]
    public void FormatArgs_logs_and_keeps_a_placeholder_it_cannot_fill(string source, string digits)
    {
        // The array holds one null element. Passing null for the array itself would count as no
        // arguments and return the source without logging.
        var result = StringUtils.FormatArgs(source, new object?[] { null });

        Assert.Equal(source, result);
        var line = Assert.Single(Logged);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("not find argument index: \"" + digits + "\" in array: System.Object[]", line.Text);
    }

    [Fact]
    public void FormatArgs_writes_numbers_in_the_invariant_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would write 1,5, so the expected point proves that the culture is
        // ignored.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("x=1.5", StringUtils.FormatArgs("x={0}", 1.5));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("HelloWorldAB", "hello_world_aB")]
    [InlineData("A", "a")]
    [InlineData("userID", "user_iD")]
    [InlineData("already_snake", "already_snake")]
    public void ToSentenceCase_table(string input, string expected) => Assert.Equal(expected, StringUtils.ToSentenceCase(input));

    [Theory]
    [InlineData("hELLO", "Hello")]
    [InlineData("x", "X")]
    public void ToTitleCase_table(string input, string expected) => Assert.Equal(expected, StringUtils.ToTitleCase(input));

    /// <summary>
    /// Empty input is refused with an exception here, unlike the empty input of IsNumber, which
    /// gets a warning and false.
    /// </summary>
    [Fact]
    public void Case_conversions_refuse_an_empty_text()
    {
        Assert.Throws<ArgumentException>(() => StringUtils.ToSentenceCase(""));
        Assert.Throws<ArgumentException>(() => StringUtils.ToTitleCase(""));
    }

    /// <summary>
    /// A minus sign is not a digit, so negative numbers are rejected; an ordinary false answer logs
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("0123", true)]
    [InlineData("12a", false)]
    [InlineData("-1", false)]
    public void IsNumber_accepts_digits_only(string input, bool expected)
    {
        Assert.Equal(expected, StringUtils.IsNumber(input));
        Assert.Empty(Logged);
    }

    [Fact]
    public void IsNumber_of_an_empty_text_warns_and_answers_false()
    {
        Assert.False(StringUtils.IsNumber(""));
        Assert.False(StringUtils.IsNumber(null));
        // Null and empty text are treated alike, with one warning per call.
        Assert.Equal(2, Logged.Count);
        Assert.All(Logged, l => Assert.Equal((LogLevel.Warning, "传入的值为空！请检查"), l));
    }

    /// <summary>
    /// Zero gives an empty text here, whereas NumberUtils.FormatNumberThousands writes "0", so the
    /// two are not interchangeable.
    /// </summary>
    [Theory]
    [InlineData(1234567L, ",", "1,234,567")]
    [InlineData(999L, ",", "999")]
    [InlineData(0L, ",", "")]
    [InlineData(-1234L, ",", "-1,234")]
    public void NumberFormatTo3_table(long number, string sp, string expected) =>
        Assert.Equal(expected, StringUtils.NumberFormatTo3(number, sp));

    /// <summary>
    /// The text is cut at the separator and whole parts are compared, so 22 does not count as
    /// containing 2.
    /// </summary>
    [Theory]
    [InlineData("1|2|3", "2", '|', true)]
    [InlineData("1|22|3", "2", '|', false)]
    [InlineData("", "2", '|', false)]
    public void IsContains_matches_whole_parts(string text, string test, char sp, bool expected) =>
        Assert.Equal(expected, StringUtils.IsContains(text, test, sp));

    /// <summary>
    /// The result has one entry per capture group, without the whole match. Filling stops at the
    /// first empty group and the rest stay empty, so a failed match gives only empty entries; a
    /// pattern without groups gives null.
    /// </summary>
    [Fact]
    public void Match_fills_groups_until_the_first_empty_one()
    {
        Assert.Equal(["42", ""], StringUtils.Match("id=42;", @"id=(\d+);(x)?")!);
        Assert.Equal(["", ""], StringUtils.Match("nothing", @"id=(\d+);(x)?")!);
        Assert.Null(StringUtils.Match("id=42;", @"id=\d+;"));
    }

    /// <summary>
    /// Backslashes become slashes and outer blanks are trimmed. What remains of a run of slashes
    /// depends on its length: two leave one, three or four leave two, six leave one. Callers cannot
    /// count on single slashes throughout.
    /// </summary>
    [Theory]
    [InlineData(@"a\b\\c", "a/b/c")]
    [InlineData(" a//b ", "a/b")]
    [InlineData("a///b", "a//b")]
    [InlineData("a////b", "a//b")]
    [InlineData("a//////b", "a/b")]
    public void FormatToAssetUrl_table(string input, string expected) => Assert.Equal(expected, StringUtils.FormatToAssetUrl(input));

    [Fact]
    public void Rich_text_markup()
    {
        // Each byte is written in hexadecimal without zero padding, so 255, 0, 16 becomes FF, 0,
        // 10. A colour given as text is used unchanged, lower case included.
        Assert.Equal("[color=#FF010]x[/color]", StringUtils.WithColor("x", ((byte)255, (byte)0, (byte)16)));
        Assert.Equal("[color=#ff0000]x[/color]", StringUtils.WithColor("x", "#ff0000"));
        Assert.Equal("[color=#A,#B]x[/color]", StringUtils.WithGradualColor("x", "#A", "#B"));
        Assert.Equal("[color=#000,#FFFFFF]x[/color]", StringUtils.WithGradualColor("x", ((byte)0, (byte)0, (byte)0), ((byte)255, (byte)255, (byte)255)));
        Assert.Equal("[size=24]x[/size]", StringUtils.WithSize("x", 24));
    }

    [Theory]
    [InlineData("icons", "gold", "DynamicRes/icons/gold")]
    [InlineData("Common", "gold", "ui://Common/gold")]
    [InlineData("DynamicRes/x", "gold", "DynamicRes/x/gold")]
    public void ToImagePath_table(string path1, string path2, string expected)
    {
        Assert.Equal(expected, StringUtils.ToImagePath(path1, path2));
        // The array overload must agree with the two-argument one for each row.
        Assert.Equal(expected, StringUtils.ToImagePath([path1, path2]));
    }

    /// <summary>
    /// A wrong number of parts, an empty first part and a missing array all give null, not an
    /// exception.
    /// </summary>
    [Fact]
    public void ToImagePath_of_parts_needs_exactly_two_with_a_first()
    {
        Assert.Null(StringUtils.ToImagePath(["a"]));
        Assert.Null(StringUtils.ToImagePath(["a", "b", "c"]));
        Assert.Null(StringUtils.ToImagePath(["", "b"]));
        Assert.Null(StringUtils.ToImagePath((string[]?)null));
    }

    [Fact]
    public void Split_trims_skips_empty_parts_and_converts()
    {
        // The default separator is a vertical bar. Blanks around each part are removed and the
        // empty part between two bars is dropped.
        Assert.Equal([1, 2, 3], StringUtils.Split<int>(" 1 || 2|3 "));
        Assert.Equal([1.5f, 2f], StringUtils.Split<float>("1.5;2", ';'));
        Assert.Empty(StringUtils.Split<int>(null));
        // Text that cannot be converted throws instead of being skipped, so one bad part loses the
        // whole list.
        Assert.Throws<FormatException>(() => StringUtils.Split<int>("1|x"));
    }

    [Fact]
    public void DictToSplitStr_and_SplitToDict_round_trip()
    {
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var text = StringUtils.DictToSplitStr(map, ',', ':');

        // Each pair is followed by a separator, the last one too. Reading it back works because
        // SplitToDict skips the empty part this leaves.
        Assert.Equal("a:1,b:2,", text);
        Assert.Equal(map, StringUtils.SplitToDict<string, int>(text, ',', ':'));
    }

    [Fact]
    public void SplitToDict_keeps_the_last_of_a_repeated_key_and_defaults_a_value_it_cannot_pair()
    {
        // The blank part is skipped, b has no value and c:1:2 splits into three pieces, so b and c
        // both get the default 0. The second a overwrites the first, giving 3.
        var map = StringUtils.SplitToDict<string, int>("a:1, ,b,a:3,c:1:2", ',', ':');

        Assert.Equal(3, map["a"]);
        Assert.Equal(0, map["b"]);
        Assert.Equal(0, map["c"]);
        Assert.Empty(StringUtils.SplitToDict<string, int>("", ',', ':'));
    }

    [Fact]
    public void StrBytesToArray_reads_the_utf16_bytes_little_endian_zero_padded()
    {
        // In UTF-16 the text "ab" is the bytes 61 00 62 00, read as the single uint 0x00620061;
        // the second element is padding.
        Assert.Equal([0x00620061u, 0u], StringUtils.StrBytesToArray<uint>("ab", 2));
        Assert.Equal([(byte)'a', 0, (byte)'b', 0, 0], StringUtils.StrBytesToArray<byte>("ab", 5));
        // Three characters need three ushorts, so a length of 2 is refused and the text is not cut
        // short.
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.StrBytesToArray<ushort>("abc", 2));
    }

    [Fact]
    public void StrBytesToArray_of_an_unsupported_type_logs_and_fails_the_assertion()
    {
        // Throws requires exactly this exception type, not a derived one. The error is logged
        // before the exception leaves the call, so it can be checked afterwards.
        Assert.Throws<Exception>(() => StringUtils.StrBytesToArray<float>("ab", 1));
        Assert.Contains(Logged, l => l == (LogLevel.Error, "Unsupport Type Single in StrBytesToArray(), You can custom this."));
    }
}
