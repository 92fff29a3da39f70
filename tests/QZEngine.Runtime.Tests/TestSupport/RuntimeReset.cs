using Platform.Assets;
using Platform.Bundles;
using Platform.Rendering;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.CustomAttribute;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.EngineUtils.Perf;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.UniBundles;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.Coroutine;
using QZEngine.Runtime.Utils.Thread;

namespace QZEngine.Runtime.Tests.TestSupport;

/// <summary>
/// The reset steps of the runtime's process-wide state, composed by fixtures into a <see cref="ProcessReset"/>
/// next to <see cref="ProcessReset.Engine"/>: each puts one area back to its start.
/// </summary>
internal static class RuntimeReset
{
    /// <summary>The container roots, the shared pools, the return-to-pool marks, the profile hooks and the attribute lists.</summary>
    public static readonly Action Services = static () =>
    {
        QZServices.Dispose();
        ReferenceCache.ClearAllReference();
        DisposableAutoCollectorExt.Clear();
        Profiler.ResetHooks();
        AutoCachedAttribute.ResetForTests();
    };

    /// <summary>The time, thread, routine-host, path-check and developer-tool statics.</summary>
    public static readonly Action EngineServices = static () =>
    {
        CoUtil.ResetForTests();
        ThreadUtil.ResetForTests();
        TimeUtils.Clock = TimeProvider.System;
        MemTracker.ResetForTests();
        ShellUtils.ResetForTests();
        QZEngine.Runtime.Utils.IO.PathSafety.ResetForTests();
        Tracker.CleanInstance();
        FrameRenderers.Reset();
    };

    /// <summary>The loaded engine bundles, the asset caches (the loading screen's tip table and the UI's template list among them), the engine settings and the bundle data tables.</summary>
    public static readonly Action Bundles = static () =>
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetDictCache.ClearAllAssetDict();
        EngineSettings.ClearInstance();
        BundleDataConfig.Reset();
        BundleDataUtil.Reset();
        BundleDataItemInfo.LoadBundle = null;
        GlobalUtils.SimulateBundle = true;
        WebTextureUtil.DisposeAll();
        WebTextureUtil.HotUpdateBaseUrl = null;
        WebTextureUtil.Downloader.Clock = TimeProvider.System;
        SpriteAtlasBinding.ResetForTests();
        QZGame.Runtime.App.HotUpdate.LoadingTip.ResetForTests();
        QZEngine.Runtime.UI.ExiteGameObject.ResetForTests();
    };
}
