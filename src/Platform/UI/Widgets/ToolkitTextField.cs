using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Text in one font, size and colour, broken into lines at the field's width. A field without a font uses
/// <see cref="ToolkitSettings.DefaultFont"/>; it is drawn bold when set so or when its font is registered bold with
/// <see cref="ToolkitFontManager"/>. Main thread only.
/// </summary>
public class ToolkitTextField : ToolkitObject
{
    private readonly List<TextLine> _lines = new();
    private string _text = string.Empty;
    private string? _font;
    private float _fontSize = 24;
    private RenderColor _color = RenderColor.Black;
    private bool _bold;
    private bool _layoutDirty = true;
    private float _textHeight;
    private RenderColor _outlineColor = RenderColor.Black;
    private float _outline;
    private TextAlignment _align;

    /// <summary>The text as set (for a rich text field, with its markup).</summary>
    public virtual string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            TextChanged();
        }
    }

    /// <summary>The text drawn: <see cref="Text"/>, or for rich text the text without markup.</summary>
    public virtual ReadOnlySpan<char> DisplayText => _text;

    /// <summary>The font name; none draws in the default font.</summary>
    public string? Font
    {
        get => _font;
        set
        {
            _font = string.IsNullOrEmpty(value) ? null : value;
            TextChanged();
        }
    }

    /// <summary>The font drawn: <see cref="Font"/>, else <see cref="ToolkitSettings.DefaultFont"/> (empty: the backend's own).</summary>
    public string EffectiveFont => _font ?? ToolkitSettings.DefaultFont;

    /// <summary>Font size in logical pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = Math.Max(1, value);
            TextChanged();
        }
    }

    public RenderColor Color
    {
        get => _color;
        set { _color = value; Touch(); }
    }

    /// <summary>Drawn bold by its own setting.</summary>
    public bool Bold
    {
        get => _bold;
        set
        {
            _bold = value;
            TextChanged();
        }
    }

    /// <summary>Drawn bold: set so, or its font is registered bold.</summary>
    public bool IsDrawnBold => _bold || ToolkitFontManager.IsBold(EffectiveFont);

    /// <summary>Where each line sits across the field's width.</summary>
    public TextAlignment Align
    {
        get => _align;
        set { _align = value; Touch(); }
    }

    /// <summary>The offset of a line of <paramref name="lineWidth"/> from the field's left edge under <see cref="Align"/>.</summary>
    public float LineOffset(float lineWidth) => _align switch
    {
        TextAlignment.Center => (Width - lineWidth) * 0.5f,
        TextAlignment.Right => Width - lineWidth,
        _ => 0,
    };

    /// <summary>Outline width in logical pixels (0: none) and its colour.</summary>
    public float Outline
    {
        get => _outline;
        set { _outline = Math.Max(0, value); Touch(); }
    }

    public RenderColor OutlineColor
    {
        get => _outlineColor;
        set { _outlineColor = value; Touch(); }
    }

    /// <summary>The laid-out lines of <see cref="DisplayText"/>.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return _lines;
        }
    }

    /// <summary>Height of the laid-out text.</summary>
    public float TextHeight
    {
        get
        {
            EnsureLayout();
            return _textHeight;
        }
    }

    /// <summary>The styled runs of the text, or none for plain text.</summary>
    public virtual List<TextRun>? Runs => null;

    /// <summary>Lays the text out again at the field's width.</summary>
    public void EnsureLayout()
    {
        if (!_layoutDirty) return;
        _layoutDirty = false;
        _textHeight = TextLayout.Layout(DisplayText, Runs, EffectiveFont, _fontSize, IsDrawnBold, Width, _lines);
    }

    protected void TextChanged()
    {
        _layoutDirty = true;
        Touch();
    }

    protected override void OnSizeChanged() => _layoutDirty = true;

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        if (properties.TryGetValue("text", out var text)) Text = text;
        if (properties.TryGetValue("font", out var font)) Font = font;
        if (WidgetProperties.TryFloat(properties, "fontSize", out var size)) FontSize = size;
        Color = ToolkitColor.Read(properties, "color", _color);
        Bold = WidgetProperties.Flag(properties, "bold", _bold);
        if (WidgetProperties.TryFloat(properties, "outline", out var outline)) Outline = outline;
        OutlineColor = ToolkitColor.Read(properties, "outlineColor", _outlineColor);
        if (properties.TryGetValue("align", out var align))
            Align = align switch { "center" => TextAlignment.Center, "right" => TextAlignment.Right, _ => TextAlignment.Left };
    }
}
