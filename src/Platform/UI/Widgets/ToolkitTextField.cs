using Platform.Rendering;

namespace Platform.UI;

/// <summary>A line or block of text in one font, size and colour. Main thread only.</summary>
public class ToolkitTextField : ToolkitObject
{
    private string _text = string.Empty;
    private string? _font;
    private float _fontSize = 24;
    private RenderColor _color = RenderColor.Black;
    private bool _bold;

    public virtual string Text
    {
        get => _text;
        set { _text = value ?? string.Empty; Touch(); }
    }

    /// <summary>The font name; none draws in the default font.</summary>
    public string? Font
    {
        get => _font;
        set { _font = string.IsNullOrEmpty(value) ? null : value; Touch(); }
    }

    /// <summary>Font size in logical pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { _fontSize = Math.Max(1, value); Touch(); }
    }

    public RenderColor Color
    {
        get => _color;
        set { _color = value; Touch(); }
    }

    /// <summary>Drawn bold: set here, or because the font is registered bold.</summary>
    public bool Bold
    {
        get => _bold;
        set { _bold = value; Touch(); }
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        if (properties.TryGetValue("text", out var text)) Text = text;
        if (properties.TryGetValue("font", out var font)) Font = font;
        if (WidgetProperties.TryFloat(properties, "fontSize", out var size)) FontSize = size;
        Color = ToolkitColor.Read(properties, "color", _color);
        Bold = WidgetProperties.Flag(properties, "bold", _bold);
    }
}
