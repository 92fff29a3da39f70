using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>An engine-UI text component: the text it shows and its font.</summary>
public sealed class Text : Behaviour
{
    private string _text = string.Empty;

    /// <summary>The shown text; null reads as empty.</summary>
    public string TextValue
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font, or null for the backend's default.</summary>
    public Font? Font { get; set; }
}
