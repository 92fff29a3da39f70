using System.Globalization;
using Platform.Engine;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The start-up settings the main behaviour runs: calendars and the invariant culture, the base root of the
/// container from <see cref="MainServiceSettingUp"/>, then the bundle, hot-update and UI settings. Main thread.
/// </summary>
public static class SettingUp
{
    /// <summary>The full sequence with a new <typeparamref name="T"/>.</summary>
    public static void SetUp<T>() where T : ISettingUpStrategy, new() => SetUp(new T());

    /// <summary>The full sequence; in the editor the player scope is made anew first (harmless before any root exists).</summary>
    public static void SetUp<T>(T strategy) where T : ISettingUpStrategy
    {
        ArgumentNullException.ThrowIfNull(strategy);
        if (Application.IsEditor) QZServices.ReCreatePlayerScope();
        CalendarSetUp();
        ServicesSetUp(strategy);
        SetUpUniBundleSetting(strategy);
        SetUpHotUpdateSetting(strategy);
        SetUpUISetting(strategy);
    }

    /// <summary>Builds the base root from the base list; every service of the list is constructed while the "Engine" modules are collected.</summary>
    public static void ServicesSetUp<T>(T strategy) where T : ISettingUpStrategy =>
        QZServices.SetUpBaseService(new MainServiceSettingUp(strategy));

    /// <summary>The restart: collects the "Engine" modules again from the new base "PlayerScope".</summary>
    public static void ReSetBaseServices<T>(T strategy) where T : ISettingUpStrategy =>
        QZServices.ReSetBaseService(new MainServiceSettingUp(strategy));

    /// <summary>
    /// Makes one of each calendar the runtime offers and drops it, then sets the calling thread's culture and UI
    /// culture to the invariant culture, so number and date texts of the main thread read and print alike everywhere.
    /// </summary>
    public static void CalendarSetUp()
    {
        _ = new ChineseLunisolarCalendar();
        _ = new HebrewCalendar();
        _ = new HijriCalendar();
        _ = new JapaneseCalendar();
        _ = new JapaneseLunisolarCalendar();
        _ = new KoreanCalendar();
        _ = new KoreanLunisolarCalendar();
        _ = new PersianCalendar();
        _ = new TaiwanCalendar();
        _ = new TaiwanLunisolarCalendar();
        _ = new ThaiBuddhistCalendar();
        _ = new UmAlQuraCalendar();
        _ = new GregorianCalendar();
        _ = new JulianCalendar();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    /// <summary>The web-resources and bundle-simulation switches: the strategy's in the editor, off and on elsewhere.</summary>
    public static void SetUpUniBundleSetting<T>(T strategy) where T : ISettingUpStrategy
    {
        ArgumentNullException.ThrowIfNull(strategy);
        if (Application.IsEditor)
        {
            WebTextureUtil.RequestWebResourcesEnabled = strategy.SimulateWebResources;
            GlobalUtils.SimulateBundle = strategy.SimulateBundle;
        }
        else
        {
            WebTextureUtil.RequestWebResourcesEnabled = false;
            GlobalUtils.SimulateBundle = true;
        }
    }

    /// <summary>
    /// The file service's default search path: the document copies when they hold a newer version than the app
    /// package, else the app package; in the editor without <see cref="ISettingUpStrategy.SimulateHotUpdate"/> always the app package.
    /// </summary>
    public static void SetUpHotUpdateSetting<T>(T strategy) where T : ISettingUpStrategy
    {
        ArgumentNullException.ThrowIfNull(strategy);
        var fileService = QZServices.GetRequired<IFileService>();
        fileService.DefaultSearchPath = QZServices.GetRequired<IHotUpdateService>().LocalHotUpdated ? FileSearchPath.InDocument : FileSearchPath.InApp;
        if (Application.IsEditor && !strategy.SimulateHotUpdate) fileService.DefaultSearchPath = FileSearchPath.InApp;
    }

    /// <summary>
    /// A screen larger than the design resolution in either dimension renders at the screen scaled by the smaller
    /// of the two design-to-screen ratios (in 32-bit floats, truncated), in full-screen mode; the UI service always
    /// gets the design resolution.
    /// </summary>
    public static void SetUpUISetting<T>(T strategy) where T : ISettingUpStrategy
    {
        ArgumentNullException.ThrowIfNull(strategy);
        var design = strategy.DesignResolution;
        if (ScaledResolution(design, Screen.Width, Screen.Height) is var (width, height))
            Screen.SetResolution(width, height, true);
        QZServices.GetRequired<IUIService>().DesignResolution = design;
    }

    /// <summary>Disposes the game root, then the base root.</summary>
    public static void DisposeAllServices() => QZServices.Dispose();

    /// <summary>The render size for a <paramref name="width"/> x <paramref name="height"/> screen, or none when it keeps its size.</summary>
    public static (int Width, int Height)? ScaledResolution(System.Numerics.Vector2 design, int width, int height)
    {
        if (!(design.X < width || design.Y < height)) return null;
        float w = width;
        float h = height;
        var scale = System.Math.Min(design.X / w, design.Y / h);
        return ((int)(scale * w), (int)(scale * h));
    }
}
