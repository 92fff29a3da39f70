/*
 * Forwards device requests to the app's current activity and to Android classes through bridge
 * wrappers. The public methods test IsAndroidPlayer first and elsewhere do nothing or return a
 * fixed value; the private helpers make no such test, so call them only on an Android player. One
 * activity wrapper is kept in a static field between calls, while the other wrappers are disposed
 * before their method returns.
 */
using Platform.Android;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Utils;

// The calls into the app's Android side: the current activity, Android classes read by name and the
// packaged-asset helper. Errors of the bridge reach the caller.
public sealed partial class DeviceService
{
    /// <summary>
    /// Shared by all instances and owned here: code that reads Activity must not dispose the
    /// result.
    /// </summary>
    private static AndroidObject? s_activity;

    public void OpenAppStore()
    {
        if (!IsAndroidPlayer) return;
        Activity.Call("openAppStore");
        EngineDebug.Log("OpenAppStore");
    }

    public void OpenBrowser(string url)
    {
        if (!IsAndroidPlayer) return;
        Activity.Call("openBrowser", url);
        EngineDebug.Log("OpenBrowser");
    }

    public void RequestOpenGallery()
    {
        if (!IsAndroidPlayer) return;
        Activity.Call("requestOpenGallery");
        EngineDebug.Log("RequestOpenGallery");
    }

    public void RequestOpenCamera()
    {
        if (!IsAndroidPlayer) return;
        Activity.Call("requestOpenCamera");
        EngineDebug.Log("RequestOpenCamera");
    }

    /// <summary>
    /// Off Android the || stops at true, so the bridge is not touched and access counts as granted.
    /// </summary>
    public bool CanAccessCamera() => !IsAndroidPlayer || Activity.Call<bool>("canAccessCamera");

    public bool CanAccessGallery() => !IsAndroidPlayer || Activity.Call<bool>("canAccessGallery");

    public bool CanAccessGM() => !IsAndroidPlayer || Activity.Call<bool>("canAccessGM");

    public int GetAndroidVersion()
    {
        // 0 fails any minimum-version test off Android. On a player the result is the API level,
        // e.g. 33 for Android 13.
        if (!IsAndroidPlayer) return 0;
        using var version = new AndroidClass("android.os.Build$VERSION");
        return version.GetStatic<int>("SDK_INT");
    }

    /// <summary>The current activity, taken from the player class at the first use on an Android player.</summary>
    private static AndroidObject Activity => s_activity is { IsDisposed: false } activity ? activity : InitAndroidBridge();

    private static AndroidObject InitAndroidBridge()
    {
        using var player = new AndroidClass(AndroidBridge.PlayerClassName);
        var activity = player.GetStatic<AndroidObject>(AndroidBridge.CurrentActivityField);
        // Nothing is leaked by overwriting the field, since Activity comes here only when it is
        // null or disposed.
        s_activity = activity;
        return activity;
    }

    private static void ResetAndroidBridge()
    {
        // The next read of Activity fetches a new wrapper.
        s_activity?.Dispose();
        s_activity = null;
    }

    private static bool IsAndroidEmulator()
    {
        string? model;
        using (var build = new AndroidClass("android.os.Build")) model = build.GetStatic<string?>("MODEL");
        // Case-sensitive: "Android SDK built for x86" matches the third test. A null or unmatched
        // model falls through to the system property.
        if (model is not null && (model.Contains("google_sdk", StringComparison.Ordinal) || model.Contains("Emulator", StringComparison.Ordinal)
            || model.Contains("Android SDK", StringComparison.Ordinal)))
            return true;
        using var properties = new AndroidClass("android.os.SystemProperties");
        return properties.CallStatic<string?>("get", "ro.kernel.qemu") == "1";
    }

    private static string GetAndroidCountry()
    {
        // The country is the region of the configured locale, not the device's position: en-US
        // gives "US".
        using var resources = Activity.Call<AndroidObject>("getResources");
        using var configuration = resources.Call<AndroidObject>("getConfiguration");
        using var locale = configuration.Get<AndroidObject>("locale");
        return locale.Call<string>("getCountry");
    }

    private static bool PackagedAssetExists(string path)
    {
        using var helper = new AndroidClass(PackagedAssets.HelperClassName);
        return helper.CallStatic<bool>("isAssetExists", path);
    }

    private static byte[]? PackagedAssetBytes(string path)
    {
        using var helper = new AndroidClass(PackagedAssets.HelperClassName);
        // A null from the helper is passed on, so callers must handle it.
        return helper.CallStatic<byte[]?>("getAssetBytes", path);
    }
}
