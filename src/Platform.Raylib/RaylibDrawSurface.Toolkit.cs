/*
 * Carries out toolkit draw commands one at a time, in the order they come. Draw maps each command
 * from toolkit units to window pixels, then calls Raylib directly or hands over to DrawImage,
 * PushClip or PopClip. Clips carry over from one command to the next through a stack that EndFrame
 * empties, so it belongs after the frame's last command. LoadShaders needs an open window, and
 * UnloadShaders has to run before that window closes.
 */
using System.Numerics;
using Platform.UI;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>The toolkit's draw commands in the window: textures tinted by alpha, grey through a grayscale shader, shapes, text and nested scissor clips.</summary>
internal sealed partial class RaylibDrawSurface : IToolkitDrawSurface
{
    /// <summary>
    /// Raylib binds texture0 and colDiffuse by these names. The tint is applied before the grey is
    /// taken and alpha is kept: opaque pure red under a white tint becomes a grey of 0.299.
    /// </summary>
    private const string GrayscaleShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    /// <summary>
    /// Open clips in window pixels, outermost first, each already cut down to the one around it, so
    /// the top entry alone gives the visible area.
    /// </summary>
    private readonly (int X, int Y, int W, int H)[] _clips = new (int, int, int, int)[32];
    private int _clipDepth;
    private Shader _grayscale;
    private bool _grayscaleLoaded;

    public RaylibTextureDevice? Textures { get; set; }

    public RaylibFonts? Fonts { get; set; }

    /// <summary>Loads the grayscale shader; a driver that refuses it leaves grey images in colour.</summary>
    public void LoadShaders()
    {
        // Null for the vertex shader selects Raylib's default one, which supplies fragTexCoord and
        // fragColor.
        _grayscale = Raylib_cs.Raylib.LoadShaderFromMemory(null, GrayscaleShader);
        _grayscaleLoaded = Raylib_cs.Raylib.IsShaderValid(_grayscale);
    }

    public void UnloadShaders()
    {
        if (_grayscaleLoaded) Raylib_cs.Raylib.UnloadShader(_grayscale);
        _grayscaleLoaded = false;
    }

    /// <summary>Ends every clip left open by the frame's commands.</summary>
    public void EndFrame()
    {
        // Raylib's scissor is a single state, not a stack, so one call ends it however many clips
        // are open.
        if (_clipDepth > 0) Raylib_cs.Raylib.EndScissorMode();
        _clipDepth = 0;
    }

    public void Draw(in DrawCommand c)
    {
        var scale = Viewport.Scale;
        var at = Viewport.ScreenTopLeftToWindow(c.X, c.Y);
        var rect = new Rectangle(at.X, at.Y, c.Width * scale, c.Height * scale);
        var color = ToRaylib(c.Color);
        switch (c.Kind)
        {
            case DrawCommandKind.FillRect:
                Raylib_cs.Raylib.DrawRectanglePro(rect, Vector2.Zero, c.Rotation, color);
                break;
            case DrawCommandKind.FillRoundRect:
            {
                var shorter = Math.Min(rect.Width, rect.Height);
                // Raylib wants the radius as a share of half the shorter side. Radius 8 at scale 2
                // on a 200 by 80 pixel rectangle gives 8 * 2 * 2 / 80 = 0.4, which is 16 pixels.
                // An empty rectangle gets 0 instead of a division by zero.
                var roundness = shorter > 0 ? Math.Clamp(c.Radius * scale * 2 / shorter, 0, 1) : 0;
                Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, 12, color);
                break;
            }
            case DrawCommandKind.FillEllipse:
                Raylib_cs.Raylib.DrawEllipse((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2, rect.Height / 2, color);
                break;
            case DrawCommandKind.Image:
                DrawImage(c, rect, color);
                break;
            case DrawCommandKind.Text:
                Fonts?.Draw(c.Text, at.X, at.Y, c.FontSize * scale, c.Bold, color);
                break;
            case DrawCommandKind.PushClip:
                PushClip(rect);
                break;
            case DrawCommandKind.PopClip:
                PopClip();
                break;
        }
    }

    private void DrawImage(in DrawCommand c, Rectangle dest, Color tint)
    {
        var texture = c.Texture;
        var native = texture?.NativeTexture;
        // An image without a native texture, or one the device cannot resolve, is skipped and the
        // rest of the frame still draws.
        if (native is null || Textures is null) return;
        var gpu = Textures.Resolve(native);
        if (gpu is null) return;
        var region = texture!.Region;
        var source = new Rectangle(region.X, region.Y, region.Width, region.Height);
        var grey = c.Grayed && _grayscaleLoaded;
        if (grey) Raylib_cs.Raylib.BeginShaderMode(_grayscale);
        Raylib_cs.Raylib.DrawTexturePro(gpu.Value, source, dest, Vector2.Zero, c.Rotation, tint);
        if (grey) Raylib_cs.Raylib.EndShaderMode();
    }

    private void PushClip(Rectangle rect)
    {
        // Rounding outwards keeps pixels that the clip covers only in part.
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        var right = (int)MathF.Ceiling(rect.X + rect.Width);
        var bottom = (int)MathF.Ceiling(rect.Y + rect.Height);
        if (_clipDepth > 0)
        {
            var outer = _clips[_clipDepth - 1];
            x = Math.Max(x, outer.X);
            y = Math.Max(y, outer.Y);
            right = Math.Min(right, outer.X + outer.W);
            bottom = Math.Min(bottom, outer.Y + outer.H);
        }
        // Example: inside an outer clip at x 10, width 100, a clip from 90.5 to 140.5 runs from 90
        // to 141, is cut at 110 and ends up 20 wide. Clips that do not overlap would give a
        // negative size, so it stops at 0 and nothing shows.
        var clip = (x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = clip;
        _clipDepth++;
        Raylib_cs.Raylib.BeginScissorMode(clip.x, clip.y, clip.Item3, clip.Item4);
    }

    private void PopClip()
    {
        // A pop without a matching push does nothing.
        if (_clipDepth == 0) return;
        _clipDepth--;
        Raylib_cs.Raylib.EndScissorMode();
        if (_clipDepth > 0)
        {
            // Ending the scissor lifts clipping altogether, so the enclosing clip has to be set
            // again.
            var outer = _clips[Math.Min(_clipDepth, _clips.Length) - 1];
            Raylib_cs.Raylib.BeginScissorMode(outer.X, outer.Y, outer.W, outer.H);
        }
    }
}
