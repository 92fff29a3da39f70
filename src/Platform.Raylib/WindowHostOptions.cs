namespace Platform.Raylib;

/// <summary>How the window host runs.</summary>
public sealed record WindowHostOptions
{
    /// <summary>The window title.</summary>
    public string Title { get; init; } = "QZShell";

    /// <summary>Frames to run before the host stops by itself; 0 runs until the window closes or the engine quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Where to write a PNG of the last frame when the host stops; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frame rate used while the engine asks for none (a target frame rate of zero or below).</summary>
    public int DefaultFrameRate { get; init; } = 60;
}
