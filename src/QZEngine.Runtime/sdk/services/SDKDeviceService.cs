/*
 * Gives game code the platform name, permission checks and requests, system settings pages, the
 * browser and app exit. Most Android work passes through Activity, which hands back the cached
 * activity or null, so each caller picks its own fallback with a null check. The platform name,
 * the browser and user permissions go to the engine directly and do not need that activity.
 * Permission answers arrive later: the callbacks of RequestUserPermission lead to
 * RaisePermissionResult, which passes JSON text on as a device event of the SDK service.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Platform.Android;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.SDK.Extend;
using QZEngine.Runtime.Utils;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace QZEngine.Runtime.SDK.Services;

/// <summary>
/// The platform functions outside the native SDK. The Android player class and activity are read once, at
/// construction; without them (another player, or no activity) the activity calls log an error and answer
/// none or false. <see cref="OpenBrowser"/> hands only absolute "http" and "https" URLs to the engine's URL
/// opener (which never starts a program on the desktop) and records the URL in its log line. Main thread only.
/// </summary>
public sealed class SDKDeviceService : ISDKDeviceService
{
    public const string PlatformName_Mac = "MACOS";
    public const string PlatformName_iOS = "IOS";
    public const string PlatformName_Android = "ANDROID";
    public const string PlatformName_Windows = "WINDOWS";

    private const string Banner = "=======PlatformFunctionModule=========";
    private const string BannerEnd = "=================";
    /// <summary>
    /// Android's new-task intent flag, which OpenAppSettings adds so that the settings page does
    /// not join the game's own task.
    /// </summary>
    private const int FlagActivityNewTask = 0x10000000;

    private readonly IQZLogger _logger;
    private AndroidClass? androidJavaClass;
    /// <summary>
    /// Null off Android, after a bridge failure, or when the player has no activity; Activity tests
    /// this field alone.
    /// </summary>
    private AndroidObject? androidJavaObject;
    private readonly INimbSDKService _sdkService;

    public SDKDeviceService([FromKeyedServices(LoggerKeys.SDK)] IQZLogger logger, INimbSDKService sdkService)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(sdkService);
        _logger = logger;
        _sdkService = sdkService;
        Init();
    }

    private void Init()
    {
        // Off Android both fields stay null and the bridge is not touched.
        if (Application.Platform != RuntimePlatform.Android) return;
        try
        {
            // When this succeeds but the next line throws, the class is set and the activity is
            // not, which still counts as having no activity.
            androidJavaClass = new AndroidClass(AndroidBridge.PlayerClassName);
            androidJavaObject = androidJavaClass.GetStatic<AndroidObject?>(AndroidBridge.CurrentActivityField);
        }
        catch (AndroidBridgeException e)
        {
            _logger.Error("SDKDeviceService: no current activity: {0}", e.Message);
        }
    }

    public void OpenBrowser(string url)
    {
        // Logged ahead of the check, so a refused URL also appears in the log.
        _logger.Info(Banner + "OpenBrowser" + BannerEnd + " {0}", url);
        if (!IsWebUrl(url, out var scheme))
        {
            _logger.Error("OpenBrowser refused: {0}", scheme);
            return;
        }
        Application.OpenURL(url);
    }

    /// <summary>Whether <paramref name="url"/> is an absolute "http" or "https" URL; <paramref name="scheme"/> is its scheme ("" when none).</summary>
    public static bool IsWebUrl(string? url, out string scheme)
    {
        scheme = string.Empty;
        // Text without a scheme, such as "shop/item", fails here and leaves the scheme empty.
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        scheme = uri.Scheme;
        // Uri gives its scheme in lower case, so "HTTPS:" passes the plain comparison;
        // "mailto:someone" returns false with the scheme "mailto" for the caller's log line.
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    /// <summary>
    /// A platform outside these four gives an empty string, not an exception.
    /// </summary>
    public string GetDeviceOS() => Application.Platform switch
    {
        RuntimePlatform.MacPlayer => PlatformName_Mac,
        RuntimePlatform.WindowsPlayer => PlatformName_Windows,
        RuntimePlatform.IOS => PlatformName_iOS,
        RuntimePlatform.Android => PlatformName_Android,
        _ => string.Empty,
    };

    public string? OnRequestNotchRects()
    {
        _logger.Info(Banner + "OnRequestNotchRects" + BannerEnd);
        // Null can mean that there is no activity or that the Android method itself returned null.
        return Activity("OnRequestNotchRects")?.Call<string?>("OnRequestNotchRects");
    }

    public void Quit()
    {
        _logger.Info(Banner + "Quit" + BannerEnd);
        Activity("exitApp")?.Call("exitApp");
    }

    public bool HasUserAuthorizedPermission(string permission) => Permission.HasUserAuthorizedPermission(permission);

    public void RequestUserPermission(string permission)
    {
        // All three outcomes are attached before the request goes out, so an answer cannot arrive
        // ahead of its handler.
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += name => RaisePermissionResult(name, NimbSDKEvent.PERMISSION_REQUEST_RESULT_GRANTED);
        callbacks.PermissionDenied += name => RaisePermissionResult(name, NimbSDKEvent.PERMISSION_REQUEST_RESULT_DENIED);
        callbacks.PermissionDeniedAndDontAskAgain += name => RaisePermissionResult(name, NimbSDKEvent.PERMISSION_REQUEST_RESULT_DONTASKAGAIN);
        Permission.RequestUserPermission(permission, callbacks);
    }

    public bool IsPermissionTypeGranted(int type)
    {
        _logger.Info(Banner + "IsPermissionTypeGranted" + BannerEnd + "{0}", type);
        // False covers both a refused permission and a missing activity; only the latter logs an
        // error.
        return Activity("IsPermissionTypeGranted")?.Call<bool>("IsPermissionTypeGranted", type) ?? false;
    }

    public void RequestPermissionType(int type)
    {
        _logger.Info(Banner + "RequestPermissionType" + BannerEnd + "{0}", type);
        Activity("OnRequestPermissionType")?.Call("OnRequestPermissionType", type);
    }

    public void OpenAndroidSettings()
    {
        // Checked before the intent is built, because creating a Java object needs the Android
        // side.
        var activity = Activity("startActivity");
        if (activity is null) return;
        using var intent = new AndroidObject("android.content.Intent", "android.settings.SETTINGS");
        activity.Call("startActivity", intent);
    }

    /// <summary>Opens the system's details page of the app <paramref name="identifier"/>; an Android failure reaches the caller after the intent is released.</summary>
    public void OpenAppSettings(string identifier)
    {
        var activity = Activity("startActivity");
        if (activity is null) return;
        using var intent = new AndroidObject("android.content.Intent");
        intent.Call("setAction", "android.settings.APPLICATION_DETAILS_SETTINGS");
        intent.Call("addCategory", "android.intent.category.DEFAULT");
        // Builds the URI that names the app: "com.example.game" becomes
        // "package:com.example.game", and the last argument is the absent fragment. The URI
        // handles are released here, while the Java intent keeps its own reference.
        using (var uriClass = new AndroidClass("android.net.Uri"))
        using (var uri = uriClass.CallStatic<AndroidObject>("fromParts", "package", identifier, null))
            intent.Call("setData", uri);
        intent.Call("addFlags", FlagActivityNewTask);
        activity.Call("startActivity", intent);
    }

    /// <summary>
    /// The version as text; null without an activity, which NotificationService treats as unknown.
    /// </summary>
    public string? GetDeviceSDKVersion() => Activity("GetDeviceSDKVersion")?.Call<string?>("GetDeviceSDKVersion");

    private void RaisePermissionResult(string permission, int result)
    {
        // For the camera the text starts {"permissionName":"android.permission.CAMERA","result":
        // and ends with the outcome's NimbSDKEvent constant.
        var data = new JsonObject { ["permissionName"] = permission, ["result"] = result };
        _sdkService.OnNimbDeviceEvent(NimbSDKEvent.REQUEST_USER_PERMISSION_RESULT, data.ToJsonString());
    }

    /// <summary>
    /// The method name serves the error text only; it is not looked up on the activity.
    /// </summary>
    private AndroidObject? Activity(string method)
    {
        if (androidJavaObject is not null) return androidJavaObject;
        _logger.Error("{0} error, current activity is null", method);
        return null;
    }
}
#pragma warning restore IDE1006
