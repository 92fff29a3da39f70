namespace QZEngine.Runtime.SDK;

/// <summary>The platform functions outside the native SDK: OS name, quit, browser, display cutouts, Android permissions and settings pages, API level. Main thread only.</summary>
public interface ISDKDeviceService
{
    /// <summary>Opens an absolute "http" or "https" URL in the browser; anything else is refused and logged.</summary>
    void OpenBrowser(string url);

    /// <summary>"MACOS", "WINDOWS", "IOS" or "ANDROID" on those players; empty elsewhere (editors included).</summary>
    string GetDeviceOS();

    string? OnRequestNotchRects();

    void Quit();

    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the user; the answer arrives as the device event "RequestUserPermissionResult".</summary>
    void RequestUserPermission(string permission);

    bool IsPermissionTypeGranted(int type);

    void RequestPermissionType(int type);

    void OpenAndroidSettings();

    void OpenAppSettings(string identifier);

    /// <summary>The device's Android API level as decimal text.</summary>
    string? GetDeviceSDKVersion();
}
