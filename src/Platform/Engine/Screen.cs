namespace Platform.Engine;

/// <summary>The emulated phone screen: logical size in pixels (portrait 1080 x 1920 by default).</summary>
public static class Screen
{
    /// <summary>The sleep time-out that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The sleep time-out that follows the system setting.</summary>
    public const int SystemSetting = -2;

    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    public static bool FullScreen { get; set; }

    /// <summary>Seconds before the screen dims, <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Vertical blanks to wait per frame (0 off, 1 every blank); the window host applies it.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Dots per inch reported for the emulated screen.</summary>
    public static float Dpi { get; set; } = 420f;

    /// <summary>Raised on the calling thread after the logical size changed.</summary>
    public static event Action<int, int>? ResolutionChanged;

    /// <summary>Changes the logical screen size that every caller sees.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        var changed = width != Width || height != Height;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        if (changed) ResolutionChanged?.Invoke(width, height);
    }

    internal static void Reset()
    {
        Width = 1080;
        Height = 1920;
        FullScreen = false;
        SleepTimeout = SystemSetting;
        Dpi = 420f;
        VSyncCount = 1;
        ResolutionChanged = null;
    }
}
