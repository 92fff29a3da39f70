namespace Platform.Raylib;

/// <summary>The few engine calls the host makes that the engine core does not offer yet.</summary>
internal static class EngineHooks
{
    /// <summary>The frame rate the engine asks for; zero or below lets the host choose.</summary>
    public static int TargetFrameRate => -1;

    public static void SetFocus(bool focused) => _ = focused;

    public static void SetPause(bool paused) => _ = paused;
}
