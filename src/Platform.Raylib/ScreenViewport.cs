using System.Numerics;

namespace Platform.Raylib;

/// <summary>
/// Where the emulated phone screen sits in the window: scaled uniformly to fit, centred, with bars on the
/// sides that do not match the aspect ratio. Converts between window pixels (top-left origin) and phone-screen
/// pixels.
/// </summary>
public readonly record struct ScreenViewport(int ScreenWidth, int ScreenHeight, float Scale, float OffsetX, float OffsetY)
{
    /// <summary>Share of the display the window may take at most, leaving room for panels and the title bar.</summary>
    public const float DisplayShare = 0.9f;

    /// <summary>The viewport of a phone screen shown in a window of the given size.</summary>
    public static ScreenViewport Fit(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) throw new ArgumentOutOfRangeException(nameof(screenWidth), "screen size must be positive");
        var scale = MathF.Min((float)Math.Max(windowWidth, 1) / screenWidth, (float)Math.Max(windowHeight, 1) / screenHeight);
        var offsetX = (windowWidth - screenWidth * scale) * 0.5f;
        var offsetY = (windowHeight - screenHeight * scale) * 0.5f;
        return new ScreenViewport(screenWidth, screenHeight, scale, offsetX, offsetY);
    }

    /// <summary>
    /// The window size that shows the phone screen as large as fits in <see cref="DisplayShare"/> of the display,
    /// keeping the aspect ratio, and never magnified beyond one window pixel per screen pixel.
    /// </summary>
    public static (int Width, int Height) WindowSizeFor(int screenWidth, int screenHeight, int displayWidth, int displayHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) throw new ArgumentOutOfRangeException(nameof(screenWidth), "screen size must be positive");
        var scale = 1f;
        if (displayWidth > 0 && displayHeight > 0)
            scale = MathF.Min(1f, MathF.Min(displayWidth * DisplayShare / screenWidth, displayHeight * DisplayShare / screenHeight));
        return (Math.Max(1, (int)MathF.Round(screenWidth * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));
    }

    /// <summary>A window position (top-left origin) as phone-screen pixels with the origin at the bottom left.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var x = (window.X - OffsetX) / Scale;
        var yFromTop = (window.Y - OffsetY) / Scale;
        return new Vector2(x, ScreenHeight - yFromTop);
    }

    /// <summary>A phone-screen position with the origin at the top left as a window position.</summary>
    public Vector2 ScreenTopLeftToWindow(float x, float y) => new(OffsetX + x * Scale, OffsetY + y * Scale);
}
