using System.Numerics;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// A small painter for the loading screen's built-in images: straight-alpha float pixels, shapes given as signed
/// distances in pixels (negative inside) so their edges are smoothed over one pixel, painted by a colour function
/// of the pixel position. Used once per image when the image is first loaded; not for per-frame work.
/// </summary>
internal sealed class LoadingCanvas
{
    private readonly float[] _pixels;

    public LoadingCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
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
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = System.Math.Clamp(0.5f - distance(p), 0f, 1f) * opacity;
                if (coverage <= 0) continue;
                Blend(x, y, paint(p), coverage);
            }
        }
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
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (d >= 1) continue;
                var falloff = (1 - d) * (1 - d);
                Blend(x, y, color, falloff);
            }
        }
    }

    /// <summary>Source-over compositing of <paramref name="color"/> (straight alpha) at <paramref name="coverage"/>.</summary>
    private void Blend(int x, int y, Vector4 color, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = System.Math.Clamp(color.W * coverage, 0f, 1f);
        if (a <= 0) return;
        var dstA = _pixels[i + 3];
        var outA = a + dstA * (1 - a);
        for (var c = 0; c < 3; c++)
        {
            var src = c == 0 ? color.X : c == 1 ? color.Y : color.Z;
            _pixels[i + c] = (src * a + _pixels[i + c] * dstA * (1 - a)) / outA;
        }
        _pixels[i + 3] = outA;
    }

    /// <summary>The pixels as RGBA32, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)System.Math.Clamp((int)MathF.Round(_pixels[i] * 255f), 0, 255);
        return bytes;
    }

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
