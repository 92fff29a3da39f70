/*
 * Tests the conversion of arbitrary bytes to printable ASCII and back: a table fixes the output
 * and length of Escape, a round trip sets Strip against it, and a last table gives Strip broken
 * input.
 */
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class ByteEscapingTests
{
    /// <summary>
    /// The rows sit on the limits: 0x1F and 0x7F are escaped, while space and tilde, their
    /// printable neighbours, pass unchanged.
    /// </summary>
    public static TheoryData<byte[], string> Escapes => new()
    {
        { "ui_common"u8.ToArray(), "ui_common" },
        { [0x5C], @"\\" },
        { [0x00, 0x1F, 0x7F, 0x80, 0xFF], @"\x00\x1f\x7f\x80\xff" },
        { "a b~"u8.ToArray(), "a b~" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Escape_table(byte[] input, string expected)
    {
        var escaped = ByteEscaping.Escape(input);

        Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(escaped));
        Assert.Equal(escaped.Length, ByteEscaping.EscapedLength(input));
    }

    [Fact]
    public void Strip_undoes_Escape_for_every_byte_value_and_long_inputs()
    {
        var all = new byte[1024];
        // As 7 is odd, the products modulo 256 run through every byte value, four times over 1024
        // bytes.
        for (var i = 0; i < all.Length; i++) all[i] = (byte)(i * 7);

        Assert.Equal(all, ByteEscaping.Strip(ByteEscaping.Escape(all)));
    }

    [Theory]
    [InlineData(@"\", @"\")]
    [InlineData(@"\x4", @"\x4")]
    [InlineData(@"\xZZ", @"\xZZ")]
    [InlineData(@"\q", @"\q")]
    [InlineData(@"a\x41b", "aAb")]
    public void Strip_keeps_malformed_sequences(string input, string expected) =>
        Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(ByteEscaping.Strip(System.Text.Encoding.ASCII.GetBytes(input))));
}
