namespace Platform.Raylib;

/// <summary>How the window host runs.</summary>
public sealed record WindowHostOptions
{
    /// <summary>The window title.</summary>
    public string Title { get; init; } = "QZShell";

    /// <summary>Frames to run before the host stops by itself; 0 runs until the window closes or the engine quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>
    /// Where to write a PNG of the last frame when the host stops: the emulated phone screen at its own
    /// resolution (<c>Screen.Width</c> x <c>Screen.Height</c>), not the scaled window; null writes none.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where to write a PNG of the whole window (bars included) with the last frame; for tests of the window itself.</summary>
    internal string? WindowScreenshotPath { get; init; }

    /// <summary>A window size used instead of the one that fits the display; for tests of the bars.</summary>
    internal (int Width, int Height)? FixedWindowSize { get; init; }

    /// <summary>Frame rate used while the engine asks for none (a target frame rate of zero or below).</summary>
    public int DefaultFrameRate { get; init; } = 60;
}
