using Platform.Engine;
using Platform.Rendering;

/// <summary>
/// The level chains of the blur components: level 0 the screen size divided by the down-scaling, each further
/// level half the previous one. Divisor and count are used as at least 1 and every level is at least 1 x 1,
/// so a minimised window or a stray scene value never asks for a zero-sized texture.
/// </summary>
internal static class BlurLevels
{
    /// <summary>The sizes of <paramref name="count"/> levels from a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public static (int Width, int Height)[] Sizes(int screenWidth, int screenHeight, int count, int downScaling)
    {
        count = System.Math.Max(1, count);
        downScaling = System.Math.Max(1, downScaling);
        var sizes = new (int, int)[count];
        var w = System.Math.Max(1, screenWidth / downScaling);
        var h = System.Math.Max(1, screenHeight / downScaling);
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (w, h);
            w = System.Math.Max(1, w / 2);
            h = System.Math.Max(1, h / 2);
        }
        return sizes;
    }

    /// <summary>Takes the levels from the temporary pool, without depth buffer.</summary>
    public static RenderTexture[] Make(int count, int downScaling)
    {
        var sizes = Sizes(Screen.Width, Screen.Height, count, downScaling);
        var textures = new RenderTexture[sizes.Length];
        for (var i = 0; i < sizes.Length; i++) textures[i] = RenderTexture.GetTemporary(sizes[i].Width, sizes[i].Height, 0);
        return textures;
    }

    /// <summary>Gives every level back to the pool; null is ignored.</summary>
    public static void Release(RenderTexture[]? textures)
    {
        if (textures is null) return;
        for (var i = 0; i < textures.Length; i++) RenderTexture.ReleaseTemporary(textures[i]);
    }
}
