/*
 * Builds the loading screen's textures from arithmetic instead of image files. Painters maps a
 * file name to a function, and LoadingResources registers each one under the package path, so
 * nothing is painted until a function is called. Each painter records shapes on its own
 * LoadingCanvas, back to front, and ends in Done. The distance and colour lambdas run only there,
 * inside ToRgba, so whatever they capture must still hold its value by then. Coordinates are
 * canvas pixels with y growing downwards, and a negative distance means inside the shape.
 */
using System.Numerics;
using Platform.Assets;
using static QZGame.Runtime.App.HotUpdate.LoadingCanvas;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The images of the built-in package "HotUpdate", painted in code the first time each is loaded: a night sky
/// over mountains with a castle, a moon glow, the crest logo, the progress bar, the popup panel, buttons and
/// icons. Sizes are the sizes they are drawn at on the 1080 x 1920 design screen, or smaller where the image is
/// smooth enough to be stretched. Main thread, once per image.
/// </summary>
internal static class LoadingArt
{
    /// <summary>
    /// Must stay above s_panelRim together with s_goldDeep: static fields are initialised in
    /// textual order, so an array built earlier would copy zero vectors.
    /// </summary>
    private static readonly Vector4 s_gold = Hex(0xF3C766);
    private static readonly Vector4 s_goldDeep = Hex(0xB07A2A);

    // Colours of the large images' per-pixel paints, made once instead of at every pixel.
    private static readonly Vector4[] s_sky = [Hex(0x060A22), Hex(0x121A4F), Hex(0x2E2468), Hex(0x6A3C8C), Hex(0xE27C66), Hex(0xF2A46E)];
    private static readonly Vector4 s_ridgeFar = Hex(0x3E2C6E);
    /// <summary>
    /// Same value as the castle's colour in Background, which makes the castle and the near ridge
    /// read as one silhouette; change both together.
    /// </summary>
    private static readonly Vector4 s_ridgeNear = Hex(0x281D50);
    private static readonly Vector4[] s_ground = [Hex(0x17112F), Hex(0x0A0718)];
    private static readonly Vector4[] s_trackRim = [Hex(0xD9B061), Hex(0x8A5F22)];
    private static readonly Vector4[] s_trackInside = [Hex(0x07061A), Hex(0x1B1740)];
    private static readonly Vector4[] s_barFill = [Hex(0xFFEFA8), Hex(0xF7BE45), Hex(0xE08E1E), Hex(0xB8651A)];
    /// <summary>
    /// Evenly spaced stops from top to bottom: with three, the middle colour falls at half the
    /// image's height.
    /// </summary>
    private static readonly Vector4[] s_panelRim = [Hex(0xFFE9A6), s_gold, s_goldDeep];
    private static readonly Vector4[] s_panelInside = [Hex(0x2C3378), Hex(0x1B1F52), Hex(0x121437)];
    private static readonly Vector4 s_panelLine = Hex(0xFFFFFF, 0.12f);
    private static readonly Vector4[] s_panelTop = [Hex(0x6A4FB8), Hex(0x3B2C7E)];

    /// <summary>The file names of the package's images and their painters.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Texture2D>> Painters = new Dictionary<string, Func<Texture2D>>(StringComparer.Ordinal)
    {
        ["bg"] = Background,
        ["moon"] = Moon,
        ["logo"] = () => Logo("logo", Hex(0x1B2A6B), Hex(0x0B1234)),
        ["logo_ruby"] = () => Logo("logo_ruby", Hex(0x6B1B2A), Hex(0x2A0B12)),
        ["shade"] = Shade,
        ["bar_track"] = BarTrack,
        ["bar_fill"] = BarFill,
        ["bar_gloss"] = BarGloss,
        ["support"] = Support,
        ["red_dot"] = RedDot,
        ["mask"] = Mask,
        ["panel"] = Panel,
        ["panel_top"] = PanelTop,
        ["ornament"] = Ornament,
        ["btn_yellow"] = () => Button("btn_yellow", Hex(0xFFDC73), Hex(0xE8961C), Hex(0x8F4E08)),
        ["btn_blue"] = () => Button("btn_blue", Hex(0x7CC0FF), Hex(0x2F5FD4), Hex(0x1A2F7A)),
        ["close"] = Close,
        ["icon_disc"] = IconDisc,
    };

    /// <summary>
    /// The point where the recorded shapes really become pixels; a shape added to the canvas after
    /// this call would not show in the texture.
    /// </summary>
    private static Texture2D Done(string name, LoadingCanvas canvas) => new(name, canvas.Width, canvas.Height, canvas.ToRgba());

    private static Texture2D Background()
    {
        // A third of the 1080 x 1920 design screen each way, so one pixel here covers 3 x 3 there.
        const int w = 360, h = 640;
        var c = new LoadingCanvas(w, h);
        // Six stops make five equal bands of 128 rows: row 0 has the first colour, row 128 the
        // second, row 640 the last.
        c.Fill(static p => Gradient(p.Y / h, s_sky));
        // The fixed seed places the same stars on every run. The generator relies on uint
        // arithmetic wrapping round, so it must not run in a checked context.
        var seed = 0x2F6E2B1u;
        for (var i = 0; i < 150; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            // The shift drops the lowest bits, which repeat with short periods in a generator of
            // this kind.
            var x = (seed >> 8) % w;
            seed = seed * 1664525u + 1013904223u;
            // Integer arithmetic gives 352, so stars lie in rows 0 to 351, clear of the far ridge,
            // whose crest rises no higher than 448 - 40 = 408.
            var y = (seed >> 8) % (h * 55 / 100);
            seed = seed * 1664525u + 1013904223u;
            // Ranges from 0.35 to 1.01; the slight excess over 1 does no harm because Blend clamps
            // the alpha.
            var bright = 0.35f + (seed >> 8) % 100 / 150f;
            // One of three radii, 1.2, 1.9 or 2.6, taken from other bits of the same seed that
            // gave the brightness.
            var size = 1.2f + (seed >> 4) % 3 * 0.7f;
            c.Glow(new Vector2(x, y), size, new Vector4(1, 0.97f, 0.9f, bright));
        }
        // Recorded after the stars and before the ridges, so the ridges cover the lower part of
        // this warm light.
        c.Glow(new Vector2(w / 2f, h * 0.83f), 260, Hex(0xFFB27A, 0.35f));
        // Crest height minus p.Y is negative below the crest, so everything under the curve is
        // filled. The two sines move the crest at most 40 pixels from row 448.
        c.Fill(static p => (h * 0.70f + 26 * MathF.Sin(p.X * 0.021f + 1.1f) + 14 * MathF.Sin(p.X * 0.063f)) - p.Y, static _ => s_ridgeFar);
        c.Fill(static p => (h * 0.77f + 20 * MathF.Sin(p.X * 0.017f + 3.0f) + 9 * MathF.Sin(p.X * 0.09f + 0.5f)) - p.Y, static _ => s_ridgeNear);
        // The box must enclose the whole castle, as pixels outside it are not visited: the middle
        // roof ends 82 above the foot and the walls 40 below, within the box's 90 and 45.
        c.FillIn(new Vector2(200, h * 0.745f - 90), new Vector2(300, h * 0.745f + 45), static p => Castle(p, new Vector2(250, h * 0.745f)), static _ => Hex(0x281D50));
        // The smallest of several distances is the union of their shapes, here three lit windows,
        // one per tower. They come after the castle or it would cover them.
        c.FillIn(new Vector2(210, h * 0.745f - 55), new Vector2(290, h * 0.745f - 18), static p => System.Math.Min(RoundRect(p, new Vector2(248, h * 0.745f - 50), new Vector2(252, h * 0.745f - 43), 1), System.Math.Min(RoundRect(p, new Vector2(215, h * 0.745f - 32), new Vector2(219, h * 0.745f - 26), 1), RoundRect(p, new Vector2(281, h * 0.745f - 28), new Vector2(285, h * 0.745f - 22), 1))), static _ => Hex(0xFFD58A));
        // Rows above 0.84 h, where the wave can reach, get the first ground colour because
        // Gradient clamps its position.
        c.Fill(static p => (h * 0.86f + 12 * MathF.Sin(p.X * 0.025f + 2.2f) + 6 * MathF.Sin(p.X * 0.11f)) - p.Y, static p => Gradient((p.Y - h * 0.84f) / (h * 0.16f), s_ground));
        return Done("bg", c);
    }

    /// <summary>A castle silhouette standing on <paramref name="foot"/>: a wall, three towers with pointed roofs.</summary>
    private static float Castle(Vector2 p, Vector2 foot)
    {
        // Offsets are from the foot, negative y being upwards. Each later step keeps the smaller
        // distance, which adds that part to the silhouette.
        var d = RoundRect(p, foot + new Vector2(-34, -26), foot + new Vector2(34, 40), 0);
        d = System.Math.Min(d, RoundRect(p, foot + new Vector2(-8, -62), foot + new Vector2(8, 0), 0));
        d = System.Math.Min(d, RoundRect(p, foot + new Vector2(-40, -44), foot + new Vector2(-26, 40), 0));
        d = System.Math.Min(d, RoundRect(p, foot + new Vector2(26, -40), foot + new Vector2(40, 40), 0));
        // Each roof's base point is the top centre of its tower, and its half-width is 3 more than
        // the tower's, leaving eaves on both sides. Moving a tower means moving its roof.
        d = System.Math.Min(d, Roof(p, foot + new Vector2(0, -62), 11, 20));
        d = System.Math.Min(d, Roof(p, foot + new Vector2(-33, -44), 10, 16));
        d = System.Math.Min(d, Roof(p, foot + new Vector2(33, -40), 10, 16));
        return d;
    }

    /// <summary>An isosceles roof of half-width <paramref name="half"/> and <paramref name="height"/> on the base point <paramref name="baseCentre"/>.</summary>
    private static float Roof(Vector2 p, Vector2 baseCentre, float half, float height)
    {
        var q = p - baseCentre;
        // Below the base the height alone is returned; being positive, it counts as outside.
        if (q.Y > 0) return q.Y;
        // The half-width shrinks linearly from the base to nothing at the apex: with half 10 and
        // height 16, it is 5 at 8 pixels up.
        var edge = half * (1 + q.Y / height);
        return System.Math.Max(System.Math.Abs(q.X) - edge, -q.Y - height);
    }

    private static Texture2D Moon()
    {
        var c = new LoadingCanvas(256, 256);
        var centre = new Vector2(128, 128);
        c.Glow(centre, 128, Hex(0xFFE2B0, 0.45f));
        // The gradient runs over the disc only: 82 is its top row (128 - 46) and 92 its diameter.
        c.Fill(p => Circle(p, centre, 46), p => Gradient((p.Y - 82) / 92, Hex(0xFFF8E6), Hex(0xF6D9A8)));
        c.Fill(p => Circle(p, centre + new Vector2(14, -10), 9), static _ => Hex(0xE8C894, 0.5f));
        c.Fill(p => Circle(p, centre + new Vector2(-16, 14), 6), static _ => Hex(0xE8C894, 0.45f));
        return Done("moon", c);
    }

    private static Texture2D Logo(string name, Vector4 inner, Vector4 outer)
    {
        const int size = 420;
        var c = new LoadingCanvas(size, size);
        var centre = new Vector2(size / 2f);
        c.Glow(centre, 210, Hex(0x8FB4FF, 0.35f));
        // Blends by distance from the centre, inner colour in the middle and outer at radius 176;
        // the gold ring from 164 to 184 then covers the disc's edge.
        c.Fill(p => Circle(p, centre, 176), p => Vector4.Lerp(inner, outer, Vector2.Distance(p, centre) / 176));
        c.Fill(p => Ring(p, centre, 164, 184), p => Gradient((p.Y - 26) / 368, Hex(0xFFF0B8), s_gold, s_goldDeep));
        c.Fill(p => Ring(p, centre, 146, 151), static _ => Hex(0xF3C766, 0.7f));
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.PI / 6;
            // Radius 157.5 is midway between the thin ring's outer edge (151) and the gold ring's
            // inner edge (164). The variable must stay inside the loop: the lambda runs after the
            // loop ends, and a shared one would put all twelve dots at the last angle.
            var at = centre + 157.5f * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            c.FillIn(at - new Vector2(6), at + new Vector2(6), p => Circle(p, at, 4.5f), static _ => Hex(0xFFE7A0));
        }
        c.Glow(centre, 120, Hex(0xBFD4FF, 0.35f));
        // Subtracting 6 grows the star by 6 pixels all round, which leaves a dark outline once the
        // gold star is painted over it.
        c.FillIn(centre - new Vector2(130), centre + new Vector2(130), p => Star(p, centre + new Vector2(0, 8), 118, 0.46f) - 6, static _ => Hex(0x2A1A06, 0.6f));
        c.FillIn(centre - new Vector2(120), centre + new Vector2(124), p => Star(p, centre + new Vector2(0, 8), 112, 0.46f), p => Gradient((p.Y - 90) / 240, Hex(0xFFF6CF), s_gold, Hex(0xD38E2C)));
        // The larger of two distances is their intersection: the star cut to the left of the
        // centre line, lightened to look faceted.
        c.FillIn(centre - new Vector2(120), centre + new Vector2(4, 124), p => System.Math.Max(Star(p, centre + new Vector2(0, 8), 112, 0.46f), p.X - centre.X), static _ => Hex(0xFFFFFF, 0.22f));
        c.FillIn(centre + new Vector2(-126, -114), centre + new Vector2(-90, -78), p => Star(p, centre + new Vector2(-108, -96), 16, 0.35f), static _ => Hex(0xFFF6CF));
        c.FillIn(centre + new Vector2(99, -83), centre + new Vector2(125, -57), p => Star(p, centre + new Vector2(112, -70), 11, 0.35f), static _ => Hex(0xFFF6CF));
        return Done(name, c);
    }

    private static Texture2D Shade()
    {
        var c = new LoadingCanvas(4, 256);
        // Alpha depends on the row alone, so four columns suffice. It climbs slowly at first:
        // about 0.34 halfway down, towards 0.9 at the bottom.
        c.Fill(static p => Hex(0x05040F, 0.9f * MathF.Pow(p.Y / 256, 1.4f)));
        return Done("shade", c);
    }

    private static Texture2D BarTrack()
    {
        const int w = 900, h = 56;
        var c = new LoadingCanvas(w, h);
        c.Fill(static p => RoundRect(p, Vector2.Zero, new Vector2(w, h), h / 2f), static p => Gradient(p.Y / h, s_trackRim));
        // Inset and radius both change by 3, so the rim keeps an even width round the ends.
        c.Fill(static p => RoundRect(p, new Vector2(3), new Vector2(w - 3, h - 3), h / 2f - 3), static p => Gradient(p.Y / h, s_trackInside));
        return Done("bar_track", c);
    }

    private static Texture2D BarFill()
    {
        // The track's size less 6 pixels on every side; keep the two in step.
        const int w = 888, h = 44;
        var c = new LoadingCanvas(w, h);
        c.Fill(static p => RoundRect(p, Vector2.Zero, new Vector2(w, h), h / 2f), static p => Gradient(p.Y / h, s_barFill));
        return Done("bar_fill", c);
    }

    private static Texture2D BarGloss()
    {
        const int w = 888, h = 16;
        var c = new LoadingCanvas(w, h);
        c.Fill(static p => RoundRect(p, new Vector2(16, 0), new Vector2(w - 16, h), h / 2f), static p => Hex(0xFFFFFF, 0.55f * (1 - p.Y / h)));
        return Done("bar_gloss", c);
    }

    private static Texture2D Support()
    {
        const int s = 110;
        var c = new LoadingCanvas(s, s);
        var centre = new Vector2(s / 2f);
        c.Fill(p => Circle(p, centre, 53), p => Gradient(p.Y / s, Hex(0xFFF0B8), s_goldDeep));
        c.Fill(p => Circle(p, centre, 49), p => Gradient(p.Y / s, Hex(0x4259C4), Hex(0x1E2A6E)));
        // Reading p.Y mirrored about row 70 turns the upward-pointing Roof over, so its apex
        // points down.
        c.Fill(static p => System.Math.Min(RoundRect(p, new Vector2(27, 30), new Vector2(83, 70), 14), Roof(new Vector2(p.X, 2 * 70 - p.Y), new Vector2(42, 66), 8, 16)), static _ => Hex(0xFFFFFF));
        for (var i = 0; i < 3; i++)
        {
            // Declared per pass for the same reason as the logo's dots: each recorded lambda needs
            // its own centre.
            var at = new Vector2(41 + 14 * i, 50);
            c.FillIn(at - new Vector2(6), at + new Vector2(6), p => Circle(p, at, 4.5f), static _ => Hex(0x26357F));
        }
        return Done("support", c);
    }

    private static Texture2D RedDot()
    {
        var c = new LoadingCanvas(28, 28);
        c.Fill(static p => Circle(p, new Vector2(14), 13), static _ => Hex(0xFFFFFF));
        c.Fill(static p => Circle(p, new Vector2(14), 10.5f), static p => Gradient(p.Y / 28, Hex(0xFF6A5C), Hex(0xD81E12)));
        return Done("red_dot", c);
    }

    private static Texture2D Mask()
    {
        var c = new LoadingCanvas(4, 4);
        c.Fill(static _ => Hex(0x03020A, 0.66f));
        return Done("mask", c);
    }

    private static Texture2D Panel()
    {
        const int w = 860, h = 640;
        var c = new LoadingCanvas(w, h);
        c.Fill(static p => RoundRect(p, Vector2.Zero, new Vector2(w, h), 34), static p => Gradient(p.Y / h, s_panelRim));
        c.Fill(static p => RoundRect(p, new Vector2(5), new Vector2(w - 5, h - 5), 30), static p => Gradient(p.Y / h, s_panelInside));
        c.Fill(static p => System.Math.Max(RoundRect(p, new Vector2(16), new Vector2(w - 16, h - 16), 22), -RoundRect(p, new Vector2(18), new Vector2(w - 18, h - 18), 20)), static _ => s_panelLine);
        return Done("panel", c);
    }

    private static Texture2D PanelTop()
    {
        const int w = 860, h = 124;
        var c = new LoadingCanvas(w, h);
        // The inset, corner radius and width match Panel's inside. The rectangle runs 40 rows past
        // the canvas so its lower round corners are cut off and the bottom edge stays straight.
        c.Fill(static p => RoundRect(p, new Vector2(5), new Vector2(w - 5, h + 40), 30), static p => Gradient(p.Y / h, s_panelTop));
        // Fades to nothing at both ends; the factor 1.4 with the clamp holds full strength over
        // about the middle half.
        c.Fill(static p => System.Math.Abs(p.Y - (h - 2f)) - 2f, static p => Hex(0xF3C766, System.Math.Clamp(MathF.Sin(p.X / w * MathF.PI) * 1.4f, 0, 1)));
        return Done("panel_top", c);
    }

    private static Texture2D Ornament()
    {
        const int w = 600, h = 10;
        var c = new LoadingCanvas(w, h);
        c.Fill(static p => System.Math.Abs(p.Y - h / 2f) - 1.5f, static p => Hex(0xF3C766, MathF.Sin(p.X / w * MathF.PI)));
        c.Fill(static p => Star(p, new Vector2(w / 2f, h / 2f), 5, 0.4f), static _ => Hex(0xFFF0B8));
        return Done("ornament", c);
    }

    private static Texture2D Button(string name, Vector4 top, Vector4 bottom, Vector4 edge)
    {
        const int w = 340, h = 110;
        var c = new LoadingCanvas(w, h);
        // The face painted next ends at row 100 and this one at 108, so 8 rows of the edge colour
        // stay visible beneath it.
        c.Fill(static p => RoundRect(p, new Vector2(2, 6), new Vector2(w - 2, h - 2), 34), _ => edge);
        c.Fill(static p => RoundRect(p, new Vector2(2, 2), new Vector2(w - 2, h - 10), 34), p => Gradient((p.Y - 2) / (h - 12), top, bottom));
        c.Fill(static p => RoundRect(p, new Vector2(22, 8), new Vector2(w - 22, 40), 16), static p => Hex(0xFFFFFF, 0.35f * (1 - (p.Y - 8) / 32)));
        // A 3-pixel highlight round the face: the face's shape minus the same shape inset by 3,
        // its radius reduced from 34 to 31.
        c.Fill(static p => System.Math.Max(RoundRect(p, new Vector2(2, 2), new Vector2(w - 2, h - 10), 34), -RoundRect(p, new Vector2(5, 5), new Vector2(w - 5, h - 13), 31)), static _ => Hex(0xFFFFFF, 0.45f));
        return Done(name, c);
    }

    private static Texture2D Close()
    {
        const int s = 96;
        var c = new LoadingCanvas(s, s);
        var centre = new Vector2(s / 2f);
        c.Fill(p => Circle(p, centre, 44), p => Gradient(p.Y / s, Hex(0xFFF0B8), s_goldDeep));
        c.Fill(p => Circle(p, centre, 39), p => Gradient(p.Y / s, Hex(0xE0503C), Hex(0x8E1F16)));
        // The union of two round-ended diagonals crossing at the centre.
        c.Fill(p => System.Math.Min(Segment(p, centre - new Vector2(15), centre + new Vector2(15), 5.5f), Segment(p, centre + new Vector2(-15, 15), centre + new Vector2(15, -15), 5.5f)), static _ => Hex(0xFFFFFF));
        return Done("close", c);
    }

    private static Texture2D IconDisc()
    {
        const int s = 120;
        var c = new LoadingCanvas(s, s);
        var centre = new Vector2(s / 2f);
        c.Fill(p => Circle(p, centre, 58), p => Gradient(p.Y / s, Hex(0xFFF0B8), s_goldDeep));
        c.Fill(p => Circle(p, centre, 53), p => Gradient(p.Y / s, Hex(0x4A63D0), Hex(0x1E2A6E)));
        return Done("icon_disc", c);
    }
}
