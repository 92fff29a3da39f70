/*
 * Tests GBK byte counting, round trips and cutting text at a byte limit. The StringUtils helpers
 * are run on the same rows as GbkText, so the two must stay in agreement.
 */
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class GbkTextTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("abc", 3)]
    [InlineData("中文", 4)]
    [InlineData("ab中文", 6)]
    [InlineData("ＡＢ，。", 8)]
    public void Byte_count_is_two_per_chinese_character_and_one_per_ascii(string text, int expected)
    {
        Assert.Equal(expected, GbkText.GetByteCount(text));
        Assert.Equal(expected, StringUtils.GetGBLength(text));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("中文名字")]
    [InlineData("混合 text，全角！")]
    [InlineData("繁體字也有")]
    public void Text_within_gbk_round_trips(string text)
    {
        var bytes = GbkText.Encoding.GetBytes(text);
        Assert.Equal(text, GbkText.Encoding.GetString(bytes));
        // The largest possible limit must act as no limit.
        Assert.Equal(text, GbkText.Truncate(text, int.MaxValue));
    }

    [Fact]
    public void Characters_gbk_lacks_become_one_replacement_byte_per_code_unit()
    {
        // An emoji (a surrogate pair) and a Korean syllable have no GBK form.
        const string text = "a😀한中";

        // The count is 1 for a, 2 for the two halves of the emoji, 1 for the Korean syllable and 2
        // for 中, which makes 6.
        Assert.Equal(6, GbkText.GetByteCount(text));
        Assert.Equal("a???中", GbkText.Truncate(text, 10));
    }

    /// <summary>
    /// The limit counts bytes, not characters: 4 leaves room for a, b and the two bytes of 中. Zero
    /// and negative limits give an empty string.
    /// </summary>
    [Theory]
    [InlineData("ab中文", 4, "ab中")]
    [InlineData("ab中文", 6, "ab中文")]
    [InlineData("ab中文", 100, "ab中文")]
    [InlineData("ab中文", 0, "")]
    [InlineData("ab中文", -3, "")]
    public void Truncate_cuts_at_a_byte_limit(string text, int limit, string expected)
    {
        Assert.Equal(expected, GbkText.Truncate(text, limit));
        Assert.Equal(expected, StringUtils.GetStringByLimit(text, limit));
    }

    [Fact]
    public void A_cut_through_a_double_byte_character_leaves_one_replacement_character()
    {
        // Five bytes hold a, b, 中 and only the first half of 文; that lone byte decodes to a single
        // replacement character, so the length is 4.
        var cut = GbkText.Truncate("ab中文", 5);

        Assert.Equal(4, cut.Length);
        Assert.StartsWith("ab中", cut, StringComparison.Ordinal);
        Assert.NotEqual('文', cut[3]);
    }
}
