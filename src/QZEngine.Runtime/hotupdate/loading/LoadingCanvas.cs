using System.Numerics;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// A small painter for the loading screen's built-in images: straight-alpha float pixels, shapes given as signed
/// distances in pixels (negative inside) so their edges are smoothed over one pixel, painted by a colour function
/// of the pixel position. Used once per image when the image is first loaded; not for per-frame work.
/// The shapes are kept as they are given and painted by <see cref="ToRgba"/> a band of rows at a time, every shape
/// over one band before the next band: each pixel still receives the shapes in the order given (a pixel's result
/// depends on nothing but its own earlier value), while the float pixels in hand stay a small buffer instead of
/// a whole image of them, so painting makes no large short-lived arrays.
/// </summary>
internal sealed class LoadingCanvas
{
    // Float pixels of one band: under the size of arrays the collector keeps apart as large ones.
    private const int BandFloats = 16 * 1024;

    private readonly List<Shape> _shapes = new();

    public LoadingCanvas(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints <paramref name="paint"/> over the pixels where <paramref name="distance"/> is negative, edges smoothed, scaled by <paramref name="opacity"/>.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Vector4> paint, float opacity = 1) =>
        FillIn(Vector2.Zero, new Vector2(Width, Height), distance, paint, opacity);

    /// <summary>As <see cref="Fill(Func{Vector2, float}, Func{Vector2, Vector4}, float)"/> for a shape known to lie between <paramref name="min"/> and <paramref name="max"/>: only those pixels are visited.</summary>
    public void FillIn(Vector2 min, Vector2 max, Func<Vector2, float> distance, Func<Vector2, Vector4> paint, float opacity = 1)
    {
        var x0 = System.Math.Max(0, (int)MathF.Floor(min.X) - 1);
        var y0 = System.Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        var x1 = System.Math.Min(Width, (int)MathF.Ceiling(max.X) + 1);
        var y1 = System.Math.Min(Height, (int)MathF.Ceiling(max.Y) + 1);
        _shapes.Add(new Shape(x0, y0, x1, y1, distance, paint, opacity, default, 0, default));
    }

    /// <summary>Paints the whole canvas.</summary>
    public void Fill(Func<Vector2, Vector4> paint) => Fill(static _ => -1, paint);

    /// <summary>A soft dot of <paramref name="radius"/> pixels whose alpha falls off towards its edge.</summary>
    public void Glow(Vector2 centre, float radius, Vector4 color)
    {
        var x0 = System.Math.Max(0, (int)(centre.X - radius));
        var x1 = System.Math.Min(Width - 1, (int)(centre.X + radius) + 1);
        var y0 = System.Math.Max(0, (int)(centre.Y - radius));
        var y1 = System.Math.Min(Height - 1, (int)(centre.Y + radius) + 1);
        _shapes.Add(new Shape(x0, y0, x1 + 1, y1 + 1, null, null, 0, centre, radius, color));
    }

    /// <summary>The pixels as RGBA32, rows top to bottom: every shape painted, band by band.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        var rowFloats = Width * 4;
        var bandRows = System.Math.Max(1, BandFloats / System.Math.Max(1, rowFloats));
        var band = new float[bandRows * rowFloats];
        for (var top = 0; top < Height; top += bandRows)
        {
            var bottom = System.Math.Min(Height, top + bandRows);
            Array.Clear(band);
            foreach (var shape in _shapes) Paint(band, top, bottom, shape);
            var offset = top * rowFloats;
            var count = (bottom - top) * rowFloats;
            for (var i = 0; i < count; i++) bytes[offset + i] = (byte)System.Math.Clamp((int)MathF.Round(band[i] * 255f), 0, 255);
        }
        return bytes;
    }

    // One shape over the rows top to bottom (exclusive) held in band.
    private void Paint(float[] band, int top, int bottom, Shape shape)
    {
        var y0 = System.Math.Max(shape.Y0, top);
        var y1 = System.Math.Min(shape.Y1, bottom);
        if (shape.Distance is { } distance)
        {
            var paint = shape.Paint!;
            for (var y = y0; y < y1; y++)
            {
                for (var x = shape.X0; x < shape.X1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var coverage = System.Math.Clamp(0.5f - distance(p), 0f, 1f) * shape.Opacity;
                    if (coverage <= 0) continue;
                    Blend(band, ((y - top) * Width + x) * 4, paint(p), coverage);
                }
            }
            return;
        }
        for (var y = y0; y < y1; y++)
        {
            for (var x = shape.X0; x < shape.X1; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), shape.Centre) / shape.Radius;
                if (d >= 1) continue;
                var falloff = (1 - d) * (1 - d);
                Blend(band, ((y - top) * Width + x) * 4, shape.Color, falloff);
            }
        }
    }

    /// <summary>Source-over compositing of <paramref name="color"/> (straight alpha) at <paramref name="coverage"/> into the pixel at <paramref name="i"/>.</summary>
    private static void Blend(float[] pixels, int i, Vector4 color, float coverage)
    {
        var a = System.Math.Clamp(color.W * coverage, 0f, 1f);
        if (a <= 0) return;
        var dstA = pixels[i + 3];
        var outA = a + dstA * (1 - a);
        for (var c = 0; c < 3; c++)
        {
            var src = c == 0 ? color.X : c == 1 ? color.Y : color.Z;
            pixels[i + c] = (src * a + pixels[i + c] * dstA * (1 - a)) / outA;
        }
        pixels[i + 3] = outA;
    }

    // A filled shape (Distance and Paint set) or a glow (Centre, Radius, Color), over the pixels X0 to X1 and Y0 to Y1 (exclusive).
    private sealed record Shape(int X0, int Y0, int X1, int Y1, Func<Vector2, float>? Distance, Func<Vector2, Vector4>? Paint, float Opacity,
        Vector2 Centre, float Radius, Vector4 Color);

    /// <summary>A colour from "#RRGGBB" and an alpha.</summary>
    public static Vector4 Hex(uint rgb, float alpha = 1) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>The colour at <paramref name="t"/> (0 to 1) along evenly spaced <paramref name="stops"/>.</summary>
    public static Vector4 Gradient(float t, params ReadOnlySpan<Vector4> stops)
    {
        t = System.Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        var i = System.Math.Min((int)t, stops.Length - 2);
        return Vector4.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>Signed distance to a rectangle from <paramref name="min"/> to <paramref name="max"/> with corners of <paramref name="radius"/>.</summary>
    public static float RoundRect(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2 - new Vector2(radius);
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + System.Math.Min(System.Math.Max(q.X, q.Y), 0) - radius;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Signed distance to a ring between <paramref name="inner"/> and <paramref name="outer"/>.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float inner, float outer)
    {
        var d = Vector2.Distance(p, centre);
        return System.Math.Max(inner - d, d - outer);
    }

    /// <summary>Signed distance to a segment of thickness 2 × <paramref name="halfWidth"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        var h = System.Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>Signed distance to a five-pointed star pointing up, of outer radius <paramref name="radius"/>; <paramref name="inner"/> (0 to 1) sets how deep its notches are.</summary>
    public static float Star(Vector2 p, Vector2 centre, float radius, float inner)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p -= centre;
        p.Y = -p.Y;
        p.X = System.Math.Abs(p.X);
        p -= 2 * System.Math.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * System.Math.Max(Vector2.Dot(k2, p), 0) * k2;
        p.X = System.Math.Abs(p.X);
        p.Y -= radius;
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = System.Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, radius);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }
}
