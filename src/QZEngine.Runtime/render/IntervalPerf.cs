/// <summary>
/// The render-frame throttle's process-wide switches: while both are on and the screen is not touched, the
/// engine runs at <see cref="FrameRate"/> divided by <see cref="RenderFrameInterval"/>. Main thread.
/// </summary>
public partial class IntervalPerf
{
    /// <summary>Frames rendered per shown frame while idle; 1 at start.</summary>
    public static int RenderFrameInterval = 1;

    public static bool RenderFrameIntervalEnabled = true;

    public static bool RenderFrameIntervalGlobalEnabled = true;

    /// <summary>The full frame rate the interval divides; 30 at start.</summary>
    public static int FrameRate = 30;

    /// <summary>Puts the switches back to their start values; for tests.</summary>
    internal static void ResetSwitchesForTests()
    {
        RenderFrameInterval = 1;
        RenderFrameIntervalEnabled = true;
        RenderFrameIntervalGlobalEnabled = true;
        FrameRate = 30;
    }
}
