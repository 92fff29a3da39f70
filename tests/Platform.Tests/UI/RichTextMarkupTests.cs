/*
 * Checks how rich-text markup becomes plain text plus styled runs, and how text fields use runs
 * for emoji and break text into lines. The theory flattens the parser's two outputs into one
 * string per input, while the facts read runs and lines from live fields. The emoji fact sets a
 * static hook that new fields read, so it clears the hook before it ends.
 */
using System.Text;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RichTextMarkupTests : ToolkitFixture
{
    /// <summary>
    /// Writes an image run as img(url), and any other run as its slice of the plain text followed
    /// by colour, size and bold in that fixed order, leaving out what is unset.
    /// </summary>
    private static string Describe(string markup, IReadOnlyDictionary<uint, Emoji>? emoji = null)
    {
        var plain = new StringBuilder();
        var runs = new List<TextRun>();
        RichTextMarkup.Parse(markup, plain, runs, emoji);
        var text = plain.ToString();
        return string.Join(" | ", runs.Select(r => r.ImageUrl is not null
            ? "img(" + r.ImageUrl + ")"
            : text.Substring(r.Start, r.Length)
              + (r.Color is { } c ? " #" + c.R.ToString("x2") + c.G.ToString("x2") + c.B.ToString("x2") : "")
              + (r.Size is { } s ? " size" + s : "")
              + (r.Bold ? " b" : "")));
    }

    /// <summary>
    /// A bad value leaves the opening tag as text, yet a known closing tag is still swallowed:
    /// [color=nope]x[/color] gives [color=nope]x.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a[b]bold[/b]c", "a | bold b | c")]
    [InlineData("[color=#ff0000]red [size=30]big[/size] red[/color] x", "red  #ff0000 | big #ff0000 size30 |  red #ff0000 |  x")]
    [InlineData("[b][color=#00ff00]both[/b] green[/color]", "both #00ff00 b |  green #00ff00")]
    [InlineData("[b]never closed", "never closed b")]
    [InlineData("[color=#0000ff]open [size=12]twice", "open  #0000ff | twice #0000ff size12")]
    [InlineData("stray[/b] close", "stray close")]
    [InlineData("[unknown]tag[/unknown]", "[unknown]tag[/unknown]")]
    [InlineData("[color=nope]x[/color]", "[color=nope]x")]
    [InlineData("[size=-3]x", "[size=-3]x")]
    [InlineData("a [ b ] c [", "a [ b ] c [")]
    [InlineData("[", "[")]
    [InlineData("pic [img]ui://Main/Icon[/img] end", "pic  | img(ui://Main/Icon) |  end")]
    [InlineData("pic [img]ui://Main/Icon", "pic  | img(ui://Main/Icon)")]
    [InlineData("smile \U0001F600!", "smile  | img(ui://p1:img) | !")]
    [InlineData("lone \uD83D surrogate", "lone \uD83D surrogate")]
    public void Markup_nests_and_unclosed_tags_end_at_the_end_of_the_text(string markup, string expected)
    {
        // Keys are whole code points, so a surrogate pair finds its entry and a lone surrogate
        // does not.
        var emoji = new Dictionary<uint, Emoji> { [0x1F600] = Emoji.FromUrl("ui://Main/Icon")! };
        Assert.Equal(expected, Describe(markup, emoji));
    }

    [Fact]
    public void A_rich_text_field_takes_the_shared_emoji_table_and_shows_emoji_added_later()
    {
        var table = new Dictionary<uint, Emoji>();
        ToolkitRichTextField.GetEmoji = () => table;
        var field = new ToolkitRichTextField { Text = "hi \U0001F600" };
        // Find yields a default run when nothing matches, so a null URL means there is no image
        // run yet.
        Assert.Null(field.Runs!.Find(r => r.ImageUrl is not null).ImageUrl);
        table[0x1F600] = new Emoji("ui://Main/Icon", 32, 32);
        Assert.Equal("ui://Main/Icon", field.Runs!.Find(r => r.ImageUrl is not null).ImageUrl);
        // One replacement character stands for the image, though the source text holds two UTF-16
        // units.
        Assert.Equal("hi \uFFFC", field.DisplayText.ToString());
        Assert.Same(table, new ToolkitRichTextField().EmojiTable);
        ToolkitRichTextField.GetEmoji = null;
        Assert.Null(new ToolkitRichTextField().EmojiTable);
    }

    [Fact]
    public void Text_breaks_at_spaces_within_the_width_and_at_line_feeds()
    {
        var field = new ToolkitTextField { FontSize = 10, Text = "aaaa bbbb cccc\ndd" };
        field.SetSize(40, 100);
        var lines = field.Lines.Select(l => field.Text.Substring(l.Start, l.Length)).ToArray();
        // A wrapped line keeps its trailing space, while the line feed belongs to no line.
        Assert.Equal(new[] { "aaaa ", "bbbb ", "cccc", "dd" }, lines);
        Assert.Equal(4 * 12.5f, field.TextHeight, 3);
    }
}
