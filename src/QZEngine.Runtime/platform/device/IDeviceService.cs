using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// Platform and device facts, the two file roots, the language code, player-preference entries (string keys
/// and values) and the calls into the app's Android activity. An Android player means Android outside an
/// editor; Android-only members do nothing, or answer true or 0, elsewhere. Main thread only.
/// </summary>
public interface IDeviceService : IService
{
    int ScreenHeight { get; }

    int ScreenWidth { get; }

    void OpenAppStore();

    void OpenBrowser(string url);

    void RequestOpenGallery();

    void RequestOpenCamera();

    bool CanAccessCamera();

    /// <summary>The Android SDK level on an Android player, else 0.</summary>
    int GetAndroidVersion();

    string GetOSVersion();

    /// <summary>"iOS", "Android", or the engine's name of the running platform.</summary>
    string GetDeviceOS();

    bool IsEmulator();

    /// <summary>True when any of the ASTC formats 4x4 to 12x12 is supported.</summary>
    bool IsAstcAvailable();

    /// <summary>Always the empty text.</summary>
    string GetIDFA();

    /// <summary>Always the empty text.</summary>
    string GetIDFV();

    string GetGraphicsDeviceVersion();

    bool CanAccessGallery();

    bool CanAccessGM();

    /// <summary>The two-letter country of the device.</summary>
    string GetCountry();

    bool IsWindowsEditor();

    bool IsMacOSXEditor();

    /// <summary>Running on Android; never true in an editor.</summary>
    bool IsAndroidPlatform();

    bool IsIOSPlatform();

    /// <summary>True when the network is reachable through a local area network (Wi-Fi or cable).</summary>
    bool IsWifi();

    /// <summary>The engine's name of the system language ("English", "ChineseSimplified", ...).</summary>
    string GetLanguage();

    /// <summary>The shell's code of the system language; "en" for a language without an entry.</summary>
    string GetLanguageCode();

    string GetUdid();

    /// <summary>System memory in megabytes, as decimal text.</summary>
    string GetDeviceMemory();

    /// <summary>Processor frequency in MHz.</summary>
    int GetSystemInfoProcessorFrequency();

    int GetProcessorCount();

    string GetGraphicsDeviceName();

    string GetDeviceMode();

    void SetMultiTouchEnabled(bool enabled);

    /// <summary>Calls <paramref name="callback"/> with the advertising identifier once it is known; nothing without a callback.</summary>
    void GetDeviceAdId(Action<string>? callback);

    /// <summary>Deletes every player-preference entry.</summary>
    void CleanPlayerData();

    string GetPlayerData(string key, string defaultValue);

    void SetPlayerData(string key, string value);

    void DeletePlayerData(string key);

    /// <summary>In an editor the address of the last up Wi-Fi or Ethernet interface of the family (0 IPv4, 1 IPv6); "" elsewhere; null when IPv6 is asked for and not supported.</summary>
    string? GetLocalIP(int family);

    /// <summary>Keeps the runtime's calendars referenced; does nothing at run time.</summary>
    void InitCalendar();

    /// <summary>"Windows", "MacOS", "Android" or "iOS".</summary>
    string GetBuildPlatformName();

    /// <summary>The persistent data folder plus "/".</summary>
    string GetDocumentPath();

    /// <summary>The in-app folder, ending in "/"; on an Android player the package plus "!/assets/".</summary>
    string GetInAppPath();

    /// <summary>Whether a file packed into the app exists, by its path relative to the in-app folder.</summary>
    bool IsAndroidAssetExist(string path);

    /// <summary>The bytes of a file packed into the app, by its path relative to the in-app folder; null when missing.</summary>
    byte[]? GetAndroidAssetBytes(string path);

    string GetPackageName();

    /// <summary>Whether the update check listed this device as white-listed; false at construction.</summary>
    bool IsWhiteDevice { get; set; }

    /// <summary>Always <see cref="DevicePerformanceLevel.MID"/>.</summary>
    DevicePerformanceLevel GetPerformanceLevel();

    /// <summary>Does nothing.</summary>
    void UpdateFrameRate(DevicePerformanceLevel level);

    /// <summary>Puts the text on the system clipboard.</summary>
    void CopyToSystemBuffer(string text);
}
