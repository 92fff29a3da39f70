using System.Globalization;
using Platform.Android;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// The device methods of the desktop activity: "openAppStore" and "openBrowser" hand an address to the host
/// (<see cref="Application.OpenURL"/>), "requestOpenGallery" and "requestOpenCamera" are only journaled,
/// "canAccessCamera", "canAccessGallery" and "canAccessGM" answer the switches below, and "getResources"
/// leads to the locale whose "getCountry" answers <see cref="Country"/>. <see cref="Install"/> adds them to
/// the current activity; it is idempotent and is run again after the Android side is reset.
/// </summary>
public static class DeviceActivityMethods
{
    /// <summary>The address "openAppStore" opens: the store page of the app's identifier.</summary>
    public const string StoreUrlPrefix = "market://details?id=";

    public static bool CameraAccess { get; set; } = true;

    public static bool GalleryAccess { get; set; } = true;

    public static bool GMAccess { get; set; } = true;

    /// <summary>The two-letter country of the activity's locale; the operating system's region unless set.</summary>
    public static string Country { get; set; } = SystemCountry();

    /// <summary>Adds the methods to the current activity unless it already has them.</summary>
    public static void Install()
    {
        var activity = AndroidRuntime.Activity;
        if (activity.Methods.Contains("canAccessGM")) return;

        activity.Register("openAppStore", static () => Application.OpenURL(StoreUrlPrefix + Application.Identifier));
        activity.Register<string>("openBrowser", static url => Application.OpenURL(url));
        activity.Register("requestOpenGallery", static () => { });
        activity.Register("requestOpenCamera", static () => { });
        activity.Register("canAccessCamera", static () => CameraAccess);
        activity.Register("canAccessGallery", static () => GalleryAccess);

        var locale = new DesktopObject("java.util.Locale");
        locale.Register("getCountry", static () => Country);
        var configuration = new DesktopObject("android.content.res.Configuration");
        configuration.SetField("locale", locale);
        var resources = new DesktopObject("android.content.res.Resources");
        resources.Register("getConfiguration", () => configuration);
        activity.Register("getResources", () => resources);

        // Last, so that a half-finished install is done again.
        activity.Register("canAccessGM", static () => GMAccess);
    }

    /// <summary>Puts the switches back to their defaults, for tests.</summary>
    public static void Reset()
    {
        CameraAccess = true;
        GalleryAccess = true;
        GMAccess = true;
        Country = SystemCountry();
    }

    private static string SystemCountry()
    {
        var culture = CultureInfo.InstalledUICulture;
        if (culture.IsNeutralCulture && culture.Name.Length > 0) culture = CultureInfo.CreateSpecificCulture(culture.Name);
        if (culture.Name.Length == 0) return "US";
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }
}
