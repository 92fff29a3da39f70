using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The switches and objects the start-up settings ask of their caller (the main behaviour). The editor switches
/// are read only while the engine runs inside the editor; outside it the start-up fixes them.
/// </summary>
public interface ISettingUpStrategy
{
    /// <summary>The app's persistent main object, given to the bundle service's settings.</summary>
    GameObject MainObject { get; }

    /// <summary>Editor: load assets from bundles.</summary>
    bool SimulateAsset { get; }

    /// <summary>Editor: load from bundles (also the process-wide bundle-simulation switch).</summary>
    bool SimulateBundle { get; }

    /// <summary>Editor: use the hot-updated document copies.</summary>
    bool SimulateHotUpdate { get; }

    /// <summary>Editor: fetch web resources from the web.</summary>
    bool SimulateWebResources { get; }

    /// <summary>Editor: run the hot update.</summary>
    bool EnableHotUpdate { get; }

    /// <summary>Editor: with the hot update off, finish the first start with a simulated restart.</summary>
    bool SimulateHotUpdateRestart { get; }

    /// <summary>The routine host registered in the base list (asked once per list).</summary>
    ICoroutineService CoroutineService { get; }

    /// <summary>A log service; the base list registers the log service by type instead.</summary>
    ILogService LogService { get; }

    /// <summary>The UI design resolution in pixels.</summary>
    Vector2 DesignResolution { get; }

    /// <summary>Read the dynamic files from the app package.</summary>
    bool LoadDynamicFileFromLocal { get; }
}
