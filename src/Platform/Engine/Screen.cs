namespace Platform.Engine;

/// <summary>The emulated phone screen: logical size in pixels (portrait 1080 x 1920 by default).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    public static bool FullScreen { get; set; }

    /// <summary>Changes the logical screen size that every caller sees.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }
}
