namespace Platform.Engine;

/// <summary>The running app as the platform profile describes it, plus its run-time state (focus, pause, frame rate).</summary>
public static class Application
{
    private static PlatformProfile? s_profile;

    /// <summary>The profile in force; the default one until <see cref="Configure"/> is called.</summary>
    public static PlatformProfile Profile => s_profile ??= PlatformProfile.CreateDefault();

    /// <summary>Raised on the main thread when the app is asked to quit, before the quit callbacks.</summary>
    public static event Action? Quitting;

    /// <summary>Raised when game code asks to open an address; the host decides what to do with it.</summary>
    public static event Action<string>? UrlOpenRequested;

    /// <summary>Sets the profile; pending preference changes are saved to the old folder, then preferences are read from the new one.</summary>
    public static void Configure(PlatformProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        PlayerPrefs.Save();
        s_profile = profile;
        PlayerPrefs.Unload();
    }

    public static RuntimePlatform Platform => Profile.Platform;

    public static bool IsEditor => Profile.IsEditor;

    public static bool IsMobilePlatform => Profile.IsMobilePlatform;

    public static string PersistentDataPath => Profile.PersistentDataPath;

    public static string StreamingAssetsPath => Profile.StreamingAssetsPath;

    public static string DataPath => Profile.DataPath;

    public static string TemporaryCachePath => Profile.TemporaryCachePath;

    public static string Version => Profile.Version;

    public static string Identifier => Profile.Identifier;

    public static string ProductName => Profile.ProductName;

    public static string CompanyName => Profile.CompanyName;

    /// <summary>The engine's version text.</summary>
    public static string EngineVersion => Profile.EngineVersion;

    public static bool IsDebugBuild => Profile.IsDebugBuild;

    public static string SystemLanguage => Profile.SystemLanguage;

    public static NetworkReachability InternetReachability => Profile.InternetReachability;

    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool RunInBackground { get; set; }

    /// <summary>True between <see cref="EngineLoop.Initialize"/> and <see cref="EngineLoop.Shutdown"/>.</summary>
    public static bool IsPlaying { get; internal set; }

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsPaused { get; internal set; }

    /// <summary>Asks the host to end the frame loop; the quit callbacks follow at shutdown.</summary>
    public static void Quit() => EngineLoop.RequestQuit();

    /// <summary>Hands an address to the host (the desktop never starts programs from here).</summary>
    public static void OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        UrlOpenRequested?.Invoke(url);
    }

    internal static void RaiseQuitting()
    {
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void Reset()
    {
        s_profile = null;
        TargetFrameRate = -1;
        RunInBackground = false;
        IsPlaying = false;
        IsFocused = true;
        IsPaused = false;
        Quitting = null;
        UrlOpenRequested = null;
    }
}
