/*
 * Checks Util's conversions, time functions, GBK length limits, hashes and bundle-name offsets
 * against fixed tables. Util keeps static state, such as its clock and its start timer, so the
 * constructor resets it and Dispose resets it again. The fake clock is installed after the first
 * reset, so that the reset cannot undo it. Time-based tests either advance that clock or put
 * another one, set to an exact instant, in its place.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Engine;
using QZGame.Runtime.App.HotUpdate;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>Conversions, clocks, stamps, GBK limits, hashes and the file-name offset of the app utilities.</summary>
public sealed class UtilTests : IDisposable
{
    /// <summary>
    /// Time stands still at this instant until a test calls Advance, which makes elapsed times
    /// exact.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2025, 3, 5, 12, 0, 0, TimeSpan.Zero));

    public UtilTests()
    {
        Util.ResetForTests();
        Util.Clock = _clock;
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
    }

    public void Dispose() => Util.ResetForTests();

    /// <summary>
    /// The values are boxed, so the conversion depends on the runtime type. Halves go to the even
    /// neighbour (3.5 gives 4, 2.5 gives 2), and blanks around a number in a text are accepted.
    /// </summary>
    public static TheoryData<object, int> IntConversions => new()
    {
        { "42", 42 }, { " -7 ", -7 }, { 3.5d, 4 }, { 2.5d, 2 }, { 9L, 9 }, { true, 1 }, { (byte)200, 200 },
    };

    [Theory]
    [MemberData(nameof(IntConversions))]
    public void Int_converts_by_the_standard_conversion(object value, int expected) => Assert.Equal(expected, Util.Int(value));

    [Theory]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData(" 12 ", 12L)]
    public void Long_converts_texts(string value, long expected) => Assert.Equal(expected, Util.Long(value));

    [Fact]
    public void Conversions_fail_on_texts_that_are_not_numbers()
    {
        Assert.Throws<FormatException>(() => Util.Int("x"));
        // 3e10 lies above int.MaxValue (2,147,483,647) and must fail instead of wrapping around.
        Assert.Throws<OverflowException>(() => Util.Int(3e10));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 12.5 hundredths go to 12 and
    /// 37.5 go to 38. The sign does not change the rule, so -0.125 gives -0.12.
    /// </summary>
    public static TheoryData<object, float> FloatConversions => new()
    {
        { 0.125f, 0.12f }, { 0.375f, 0.38f }, { "1.5", 1.5f }, { 2, 2f }, { -0.125d, -0.12f }, { "3.14159", 3.14f },
    };

    [Theory]
    [MemberData(nameof(FloatConversions))]
    public void Float_rounds_to_two_decimals_with_ties_to_even(object value, float expected) => Assert.Equal(expected, Util.Float(value));

    /// <summary>
    /// Without an underscore the whole text is the result; with one at the very end, nothing
    /// follows it and the result is empty.
    /// </summary>
    [Theory]
    [InlineData("role_12_345", "345")]
    [InlineData("345", "345")]
    [InlineData("trailing_", "")]
    public void Uid_is_the_text_after_the_last_underscore(string uid, string expected) => Assert.Equal(expected, Util.Uid(uid));

    /// <summary>
    /// Empty parts count: "1..3" splits into "1", "" and "3", and joining the first two gives "1.".
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2")]
    [InlineData("10.20", "10.20")]
    [InlineData("1..3", "1.")]
    public void GetBaseVersion_joins_the_first_two_parts(string version, string expected) => Assert.Equal(expected, Util.GetBaseVersion(version));

    [Fact]
    public void GetBaseVersion_of_one_part_is_an_index_error()
    {
        // There is no second part to join, and the index error reaches the caller.
        Assert.Throws<IndexOutOfRangeException>(() => Util.GetBaseVersion("1"));
    }

    /// <summary>
    /// Only an exact half goes to the even second: 10.5 gives 10 and 11.5 gives 12, while 11.499
    /// and 11.501 go to the nearest one. The two millisecond functions return the same instant
    /// unrounded.
    /// </summary>
    [Theory]
    [InlineData(10_500, 10)]
    [InlineData(11_500, 12)]
    [InlineData(11_499, 11)]
    [InlineData(11_501, 12)]
    public void GetTimestamp_rounds_half_seconds_to_even(long milliseconds, long expected)
    {
        Util.Clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddMilliseconds(milliseconds));

        Assert.Equal(expected, Util.GetTimestamp());
        Assert.Equal(milliseconds, Util.GetNowMS());
        Assert.Equal(milliseconds, Util.GetTime());
    }

    [Fact]
    public void GetTime_truncates_below_a_millisecond()
    {
        // A tick is 100 ns, so 123,456,789 ticks are 12,345.6789 ms. Rounding would give 12,346;
        // the expected 12,345 shows that the fraction is cut off.
        Util.Clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddTicks(12_345_6789));

        Assert.Equal(12_345L, Util.GetTime());
    }

    [Fact]
    public void Random_stays_in_its_range_and_varies_between_calls()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            var n = Util.Random(3, 7);
            // The upper bound of the integer form is exclusive, so only 3, 4, 5 and 6 can occur.
            Assert.InRange(n, 3, 6);
            seen.Add(n);
            Assert.InRange(Util.Random(-1f, 1f), -1f, 1f);
        }
        // All four values must turn up. With even draws, 200 tries miss a given one with a chance
        // of 0.75 to the power of 200, which is practically nil.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void RecordLoadingStep_writes_seconds_since_the_start_timer_to_the_error_channel()
    {
        // The stamp is formatted as text, and a culture with a decimal comma would turn "1.5" into
        // "1,5". The culture and both debug outputs outlive this test, so they are kept here and
        // put back in the finally block even when an assertion fails.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        var normal = EngineDebug.NormalOutput;
        var error = EngineDebug.ErrorOutput;
        EngineDebug.NormalOutput = null;
        EngineDebug.ErrorOutput = null;
        try
        {
            using var capture = EngineDebug.BeginCapture();
            Util.ResetStartTimer();
            _clock.Advance(TimeSpan.FromMilliseconds(1500));
            Util.RecordLoadingStep("Setting Up");
            // Restarting the timer makes the second stamp 2 and not 3.5, so stamps count from the
            // latest reset.
            Util.ResetStartTimer();
            _clock.Advance(TimeSpan.FromSeconds(2));
            Util.RecordLoadingStep("Main onStart");

            // The steps are expected as errors although nothing failed, because the error channel
            // is where loading steps are written.
            Assert.Equal(
                [(LogType.Error, "LoadingStep Setting Up Stamp:1.5"), (LogType.Error, "LoadingStep Main onStart Stamp:2")],
                capture.Messages.Select(m => (m.Type, m.Message)));
        }
        finally
        {
            EngineDebug.NormalOutput = normal;
            EngineDebug.ErrorOutput = error;
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// ASCII characters count one byte and Chinese ones two, so "ab中文" is 2 + 4 = 6. The emoji is
    /// not in GBK and adds two, which makes 3 with the "a".
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("ab中文", 6)]
    [InlineData("a😀", 3)]
    public void GetGBLength_counts_gbk_bytes(string text, int expected) => Assert.Equal(expected, Util.GetGBLength(text));

    /// <summary>
    /// The limit counts GBK bytes, not characters: 4 leaves room for "ab" and one two-byte
    /// character. A negative limit gives an empty text instead of an error.
    /// </summary>
    [Theory]
    [InlineData("ab中文", 4, "ab中")]
    [InlineData("ab中文", 2, "ab")]
    [InlineData("ab中文", -1, "")]
    public void GetStringByLimit_keeps_whole_characters_within_the_limit(string text, int limit, string expected) =>
        Assert.Equal(expected, Util.GetStringByLimit(text, limit));

    [Fact]
    public void Md5_of_texts_and_bytes()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.md5(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5ForBytes("abc"u8.ToArray()));
        // ASCII gives the same bytes in many encodings; this non-ASCII text is what pins the
        // encoding applied before hashing.
        Assert.Equal("a7bac2239fcdcb3a067903d8077c4a07", Util.md5("中文"));
    }

    [Fact]
    public void Md5file_of_a_file_and_of_a_missing_file()
    {
        using var folder = new TempFolder();
        var file = folder.Write("a.bin", "abc");

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5file(file));
        // Only the prefix of the message and no exact exception type is fixed, since the rest
        // comes from the underlying file error.
        var e = Assert.ThrowsAny<Exception>(() => Util.md5file(folder.Combine("missing.bin")));
        Assert.StartsWith("md5file() fail, error:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MD5Path_remembers_both_directions()
    {
        // A hash that was not recorded comes back unchanged. MD5 cannot be inverted, so the way
        // back works only after MD5Path has seen the path.
        Assert.Equal("unknown", Util.MD5ToPath("unknown"));

        var hash = Util.MD5Path("Bundles/ui/common");

        Assert.Equal(Util.md5("Bundles/ui/common"), hash);
        // Same, not Equal: the second call must return the remembered string object, not a newly
        // built one.
        Assert.Same(hash, Util.MD5Path("Bundles/ui/common"));
        Assert.Equal("Bundles/ui/common", Util.MD5ToPath(hash));
    }

    /// <summary>
    /// Some expected values are negative because the 32-bit hash is returned as a signed int.
    /// </summary>
    public static TheoryData<byte[], int> Hashes => new()
    {
        // Reference values from an independent implementation of FNV-1a 32 followed by the shift mix.
        { [], -1494218850 },
        { "a"u8.ToArray(), 649470159 },
        { "abc"u8.ToArray(), -34757373 },
        { "hello world"u8.ToArray(), -397057806 },
        { "ui_common"u8.ToArray(), 607024833 },
    };

    [Theory]
    [MemberData(nameof(Hashes))]
    public void ComputeHash_table(byte[] bytes, int expected) => Assert.Equal(expected, Util.ComputeHash(bytes));

    /// <summary>
    /// Folder and extension are dropped, and then the hash modulo the name's length says how many
    /// leading bytes are kept. "ui_common" hashes to 607024833, and modulo 9 that is 6, hence
    /// "ui_com". A one-letter name always gives 0. An empty name, also what remains of ".hidden",
    /// must give an empty result without dividing by its length.
    /// </summary>
    [Theory]
    [InlineData("ui_common", "ui_com")]
    [InlineData("Bundles/Android/ui_common.bundle", "ui_com")]
    [InlineData("atlas_main.ab", "atl")]
    [InlineData("ab", "a")]
    [InlineData("shaders", "")]
    [InlineData("a", "")]
    [InlineData("", "")]
    [InlineData("folder/.hidden", "")]
    public void NameBytes_and_Offset_table(string name, string expected)
    {
        Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(Util.NameBytes(name)));
        // The offset must agree with the number of name bytes for the same name, so the two
        // functions have to change together.
        Assert.Equal(expected.Length, Util.Offset(name));
    }

    [Fact]
    public void NameBytes_escapes_the_name_before_hashing_and_cutting()
    {
        // "x\y" escapes to the four bytes x \ \ y; their hash 1877833998 mod 4 keeps two.
        Assert.Equal(@"x\", System.Text.Encoding.ASCII.GetString(Util.NameBytes(@"x\y")));
    }

    [Fact]
    public void Escape_and_Strip_give_empty_input_back_and_round_trip()
    {
        byte[] empty = [];
        // Empty input is handed back as the same array object, without a copy.
        Assert.Same(empty, Util.Escape(empty));
        Assert.Same(empty, Util.Strip(empty));
        // 0x5C is the backslash, the byte that escaping doubles; 0 and 0xFF show that other bytes
        // outside the printable range survive too.
        byte[] bytes = [0, 0x5C, (byte)'a', 0xFF];
        Assert.Equal(bytes, Util.Strip(Util.Escape(bytes)));
    }

    [Fact]
    public void FromBase64String_decodes_standard_base64()
    {
        // "?" is 0x3F, whose low six bits are 63. That is "/" in the standard alphabet and "_" in
        // the URL-safe one, so this input tells the two apart.
        Assert.Equal("hi?"u8.ToArray(), Util.FromBase64String("aGk/"));
    }
}
