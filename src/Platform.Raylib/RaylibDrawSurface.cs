/*
 * Maps rectangles and text from phone-screen coordinates to window pixels and hands them to
 * Raylib: each draw sends its top-left corner through the current Viewport and multiplies its
 * lengths by the viewport's scale, so Viewport must be set before drawing.
 */
using System.Text.Unicode;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>Draws phone-screen coordinates into the Raylib window through the current viewport. Allocates nothing.</summary>
internal sealed partial class RaylibDrawSurface : IDrawSurface
{
    private const int MaxTextBytes = 512;

    public ScreenViewport Viewport { get; set; }

    public int Width => Viewport.ScreenWidth;

    public int Height => Viewport.ScreenHeight;

    public void FillRect(float x, float y, float width, float height, RenderColor color)
    {
        var scale = Viewport.Scale;
        var at = Viewport.ScreenTopLeftToWindow(x, y);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y, width * scale, height * scale), ToRaylib(color));
    }

    public unsafe void DrawText(ReadOnlySpan<char> text, float x, float y, float fontSize, RenderColor color)
    {
        if (text.IsEmpty) return;
        // The extra byte is for the terminating zero: at most 512 bytes are encoded, so
        // utf8[bytes] stays in range even with a full buffer.
        Span<byte> utf8 = stackalloc byte[MaxTextBytes + 1];
        // Longer text is cut at a character boundary rather than dropped.
        Utf8.FromUtf16(text, utf8[..MaxTextBytes], out _, out var bytes);
        utf8[bytes] = 0;
        var at = Viewport.ScreenTopLeftToWindow(x, y);
        // Whole pixels, at least 1: size 10 at scale 0.04 gives 0.4, which rounds to 0 and is
        // drawn at 1.
        var size = Math.Max(1, (int)MathF.Round(fontSize * Viewport.Scale));
        fixed (byte* p = utf8)
        {
            Raylib_cs.Raylib.DrawText((sbyte*)p, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), size, ToRaylib(color));
        }
    }

    public static Color ToRaylib(RenderColor c) => new(c.R, c.G, c.B, c.A);
}
