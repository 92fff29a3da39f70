using System.Drawing;
using System.Numerics;
using Platform.Engine;

namespace Platform.Assets;

/// <summary>A rectangle of a texture (pixels, origin top-left) with a pivot (0..1 of the rectangle) and a scale.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture the sprite is cut from (shared by the sprites of a sheet or an atlas).</summary>
    public Texture2D Texture { get; }

    public RectangleF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>A new sprite over the same texture and rectangle.</summary>
    public Sprite Clone() => new(Name, Texture, Rect, Pivot, PixelsPerUnit);
}
