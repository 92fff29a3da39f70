namespace Platform.Engine;

/// <summary>A text font asset: a name and a nominal size in points; glyphs are the drawing backend's.</summary>
public sealed class Font : EngineObject
{
    public Font() { }

    public Font(string name) => Name = name;

    /// <summary>The size the font was made for, in points.</summary>
    public int FontSize { get; set; } = 16;
}
