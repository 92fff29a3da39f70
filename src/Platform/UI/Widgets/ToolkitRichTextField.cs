using System.Text;

namespace Platform.UI;

/// <summary>
/// A text field whose text carries the markup of <see cref="RichTextMarkup"/>. Each new field takes its emoji table
/// from <see cref="GetEmoji"/> when that is installed; the table is shared, so emoji added later show too. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class ToolkitRichTextField : ToolkitTextField
{
    private readonly StringBuilder _plain = new();
    private readonly List<TextRun> _runs = new();
    private string _plainText = string.Empty;
    private int _parsedEmojiCount = -1;

    public ToolkitRichTextField()
    {
        EmojiTable = GetEmoji?.Invoke();
    }

    /// <summary>The provider of the emoji table, installed by the UI service; read by each new field.</summary>
    public static Func<IReadOnlyDictionary<uint, Emoji>>? GetEmoji { get; set; }

    /// <summary>The emoji table this field took at construction, or none.</summary>
    public IReadOnlyDictionary<uint, Emoji>? EmojiTable { get; }

    public override string Text
    {
        get => base.Text;
        set
        {
            base.Text = value;
            Parse();
        }
    }

    public override ReadOnlySpan<char> DisplayText
    {
        get
        {
            ParseIfEmojiChanged();
            return _plainText;
        }
    }

    public override List<TextRun>? Runs
    {
        get
        {
            ParseIfEmojiChanged();
            return _runs;
        }
    }

    /// <summary>The shared table grew or shrank since the text was parsed: parse again so new emoji show.</summary>
    private void ParseIfEmojiChanged()
    {
        if ((EmojiTable?.Count ?? 0) != _parsedEmojiCount) Parse();
    }

    private void Parse()
    {
        RichTextMarkup.Parse(base.Text, _plain, _runs, EmojiTable);
        _plainText = _plain.ToString();
        _parsedEmojiCount = EmojiTable?.Count ?? 0;
        TextChanged();
    }
}
#pragma warning restore IDE1006
