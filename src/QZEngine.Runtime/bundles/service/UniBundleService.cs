using Microsoft.Extensions.DependencyInjection;
using Platform.Bundles;
using Platform.Engine;
using Platform.Tasks;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.EngineUtils.SpriteAtlasUtil;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils.IO;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// The door of every asset request: owns the asset loader, the six resource queues and the cancellation source
/// shared by all queued work, picks the file of every bundle (document copy or in-app copy), loads the
/// dependency manifest, and pumps the queues, the unload sweep (every <see cref="GCTimeInterval"/> seconds of
/// frame time) and the textures fetched by URL every frame. An "Engine" game module of priority High. The
/// manifest is shared by every instance. Main thread only.
/// </summary>
public sealed partial class UniBundleService : IUniBundleService, IGameModule, IBehaviourUpdate, ILoop, IDisposable
{
    /// <summary>Seconds of frame time between two unload sweeps.</summary>
    public const float GCTimeInterval = 5f;

    /// <summary>Prefix of the names of dynamic sprite atlases.</summary>
    public const string DynamicPrefix = "dynamic_";

    public static readonly int DynamicLen = DynamicPrefix.Length;

    private const string ManifestAssetName = "AssetBundleManifest";

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static AssetBundle? _mainBundle;
    private static AssetBundleManifest? _bundleManifest;
#pragma warning restore IDE1006
    private static readonly Dictionary<string, IReadOnlyList<string>> s_depsByBundle = new(StringComparer.OrdinalIgnoreCase);

    private readonly IQZLogger _logger;
    private readonly IQZDirectoryInfo _bundleDir;
    private float _curTime;
    private readonly string _manifestName;
    private readonly bool _hotUpdateEnabled;
    private readonly bool _simulateAsset;
    private readonly CancellationTokenSource _source;
    private readonly IResourceQueue _resourceQueue;
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    internal readonly UniAssetLoader Helper;
#pragma warning restore IDE1006
    private readonly bool _isEditor;
    private readonly GameObject? _mainObject;
    private readonly bool _loadDynamicFromInApp;
    private readonly string _spriteAtlasPath;
    private readonly string _dynamicAtlasPath;
    private bool _disposed;
    // The bundle-loading hook of the packing rules, made once so that disposal can tell it is still installed.
    private readonly Func<string, bool, AssetBundle?> _loadBundleHook;

    public UniBundleService(UniBundleConf conf, IDeviceService deviceService, IFileService fileService,
        [FromKeyedServices(QZEngine.Runtime.Utils.LoggerKeys.Bundle)] IQZLogger logger)
    {
        ArgumentNullException.ThrowIfNull(conf);
        ArgumentNullException.ThrowIfNull(deviceService);
        ArgumentNullException.ThrowIfNull(fileService);
        ArgumentNullException.ThrowIfNull(logger);
        _logger = logger;
        _loadDynamicFromInApp = conf.LoadDynamicFromInApp;
        _simulateAsset = conf.SimulateAsset;
        SimulateBundle = conf.SimulateBundle;
        _hotUpdateEnabled = conf.HotUpdateEnabled;
        _mainObject = conf.MainObject;
        _manifestName = deviceService.GetBuildPlatformName();
        _isEditor = deviceService.IsEditor();

        var dir = new QZDirectoryInfo();
        dir.Init(UniBundleConf.BundlesDirPath + _manifestName, fileService);
        _bundleDir = dir;

        _source = new CancellationTokenSource();
        _loadBundleHook = LoadBundle;
        Helper = new UniAssetLoader(logger, _source, this);
        _resourceQueue = CreateResQueue(_isEditor, Helper);
        _spriteAtlasPath = conf.SpriteAtlasPath;
        _dynamicAtlasPath = conf.DynamicSpriteAtlasPath;
    }

    public bool FlushAllResRequest { get; set; }

    public bool LoadDynamicFromInApp => _loadDynamicFromInApp;

    public bool SimulateBundle { get; }

    public IAssetLoader Loader => Helper;

    /// <summary>The loader with its bundle operations (the scoped <see cref="IUniAssetLoader"/>).</summary>
    public IUniAssetLoader UniLoader => Helper;

    public string BundlesDirPath => UniBundleConf.BundlesDirPath;

    public GameModulePriority Priority => GameModulePriority.High;

    /// <summary>The resource queues, for diagnostics and tests.</summary>
    public IResourceQueue ResourceQueue => _resourceQueue;

    /// <summary>The manifest bundle is loaded (shared by every instance).</summary>
    public static bool IsManifestLoaded => !ReferenceEquals(_mainBundle, null);

    public IQZFileInfo CreateFileInfo(string path) => _bundleDir.CreateFileInfo<QZFileInfo>(path);

    public void SetLoggerEnabled(bool enabled) => _logger.Enabled = enabled;

    public void RegisterSpriteAtlasMap(Dictionary<string, string> map) => Helper.RegisterSpriteAtlasMap(map);

    public ValueTask CancelAbleFrameDelay(int frameCount) => FrameTask.DelayFrame(frameCount, _source.Token);

    /// <summary>The record of one bundle, with the file it is read from; the invalid record for a bundle that lies nowhere.</summary>
    public AssetBundleInfo CreateBundleInfo(string bundleName, string debugPath)
    {
        if (!PathSafety.IsSafeRelativePath(bundleName))
        {
            _logger.Error("Unsafe bundle name {0}", bundleName);
            return AssetBundleInfo.InValid;
        }

        var file = CreateFileInfo(bundleName);
        var isDynamic = file.IsDynamic();
        string? devicePath;
        if (_isEditor)
        {
            if (isDynamic) devicePath = _hotUpdateEnabled ? file.UnsafePathInDocument() : file.UnsafePathInApp();
            else devicePath = file.CurrentPath();
        }
        else if (isDynamic)
        {
            devicePath = file.UnsafePathInDocument();
        }
        else
        {
            devicePath = file.CurrentPath();
            if (devicePath is null) return AssetBundleInfo.InValid;
        }

        if (_loadDynamicFromInApp) devicePath = file.UnsafePathInApp();
        if (devicePath is not null && !StaysInDocuments(file, devicePath)) return AssetBundleInfo.InValid;
        return new AssetBundleInfo(bundleName, debugPath, devicePath ?? string.Empty, _source.Token, Helper, _logger, _resourceQueue);
    }

    /// <summary>
    /// False (with an error) for a path in the documents folder that a symbolic link on its way leads out of:
    /// downloads are written there, so a planted link must not redirect them. Other paths pass.
    /// </summary>
    private bool StaysInDocuments(IQZFileInfo file, string path)
    {
        var documents = file.FileService.DocumentRoot;
        if (string.IsNullOrEmpty(documents) || !path.StartsWith(documents, StringComparison.Ordinal)) return true;
        if (PathSafety.StaysUnder(documents, path)) return true;
        _logger.Error("Bundle path {0} leads out of the documents folder through a link", path);
        return false;
    }

    /// <summary>The bundle-loading hook of the packing rules: a blocking engine load of the current copy, bypassing the loader.</summary>
    public AssetBundle? LoadBundle(string bundlePath, bool useDoc)
    {
        _ = useDoc;
        if (!PathSafety.IsSafeRelativePath(bundlePath)) return null;
        var file = CreateFileInfo(bundlePath);
        var path = file.CurrentPath();
        if (path is null) return null;
        return AssetBundle.LoadFromFile(path, 0, (ulong)EncryptUtils.FileOffset(file.RelativePath, EngineSettings.Instance.bundleEncrypt));
    }

    /// <summary>
    /// Installs the bundle-loading hook of the packing rules and, with real bundles, loads the dependency
    /// manifest once; false when the manifest bundle or its manifest cannot be read.
    /// </summary>
    public bool PreloadManifestAndConf()
    {
        BundleDataItemInfo.LoadBundle = _loadBundleHook;
        if (!SimulateBundle || IsManifestLoaded) return true;
        var bundle = LoadBundle(_manifestName, false);
        if (ReferenceEquals(bundle, null)) return false;
        var manifest = bundle.LoadAsset<AssetBundleManifest>(ManifestAssetName);
        if (ReferenceEquals(manifest, null))
        {
            _logger.Error("No {0} in the manifest bundle {1}", ManifestAssetName, _manifestName);
            bundle.Unload(true);
            return false;
        }

        _mainBundle = bundle;
        _bundleManifest = manifest;
        s_depsByBundle.Clear();
        return true;
    }

    /// <summary>Every bundle that the bundle depends on by the manifest (kept per name); empty without manifest.</summary>
    public IReadOnlyList<string> GetDeps(string relPath)
    {
        var manifest = _bundleManifest;
        if (ReferenceEquals(manifest, null) || string.IsNullOrEmpty(relPath)) return Array.Empty<string>();
        if (s_depsByBundle.TryGetValue(relPath, out var deps)) return deps;
        deps = manifest.GetAllDependencies(relPath.ToLowerInvariant());
        s_depsByBundle[relPath] = deps;
        return deps;
    }

    /// <summary>Queues the download of a file of the bundles folder (a bundle name, not an asset path) into its document copy.</summary>
    public async ValueTask<bool> DownloadFile(string filePath, Priority priority, Action<float>? progress)
    {
        if (!PathSafety.IsSafeRelativePath(filePath))
        {
            _logger.Error("Unsafe bundle name {0}", filePath);
            return false;
        }

        var file = CreateFileInfo(filePath);
        var target = file.UnsafePathInDocument();
        if (!StaysInDocuments(file, target)) return false;
        var info = new BundleItemDownloaderInfo(filePath, target, progress);
        return await _resourceQueue.Download.Enqueue(info, _source.Token, priority, true);
    }

    /// <summary>The document copy of the asset path's bundle exists and has the hash the dynamic list expects.</summary>
    public bool IsFileDownLoaded(string filePath)
    {
        var bundleName = string.IsNullOrEmpty(filePath) ? string.Empty : BundleDataUtil.GetBundleName(filePath);
        if (string.IsNullOrEmpty(bundleName) || !PathSafety.IsSafeRelativePath(bundleName))
        {
            _logger.Error("Invalid File path {0} to {1}", filePath, bundleName);
            return false;
        }

        var file = CreateFileInfo(bundleName);
        if (!file.FileService.FileExist(file.RelativePath, FileSearchPath.InDocument)) return false;
        var remote = QZServices.Get<IDynamicFileService>()?.GetFileRemoteMD5(bundleName);
        if (string.IsNullOrEmpty(remote)) return false;
        var local = IOUtils.WyHashFile(file.UnsafePathInDocument()).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Equals(remote, local, StringComparison.Ordinal);
    }

    /// <summary>Walks every cached asset of every type as (bundle path, asset path, 0).</summary>
    public void SerializeResPath(IResPathSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        using var walk = AssetDictCache.GetAllAsset();
        while (walk.MoveNext())
        {
            var (bundlePath, assetPath, _) = walk.Current;
            serializer.Serialize(bundlePath, assetPath, 0);
        }
    }

    /// <summary>The queues of this mode: real or editor workers for download, bundle, dependency and asset loads.</summary>
    public IResourceQueue CreateResQueue(bool isEditor, UniAssetLoader loader)
    {
        const int download = 10, bundle = 30, asset = 30;
        var go = isEditor ? 30 : 40;
        Action<IAsyncQueueItem> failed = OnResQueueItemFailed;
        if (isEditor)
        {
            if (!SimulateBundle)
                return new ResourceQueue<EditorBundleDownloader, EditorBundleLoader, EditorDepBundleLoader, EditorAssetLoader>(download, bundle, asset, go, _source, _logger, loader, failed);
            if (_hotUpdateEnabled)
            {
                return _simulateAsset
                    ? new ResourceQueue<BundleDownloader, BundleLoader, DepBundleLoader, AssetLoader>(download, bundle, asset, go, _source, _logger, loader, failed)
                    : new ResourceQueue<BundleDownloader, BundleLoader, DepBundleLoader, EditorAssetLoader>(download, bundle, asset, go, _source, _logger, loader, failed);
            }

            return _simulateAsset
                ? new ResourceQueue<EditorBundleDownloader, BundleLoader, DepBundleLoader, AssetLoader>(download, bundle, asset, go, _source, _logger, loader, failed)
                : new ResourceQueue<EditorBundleDownloader, BundleLoader, DepBundleLoader, EditorAssetLoader>(download, bundle, asset, go, _source, _logger, loader, failed);
        }

        return _loadDynamicFromInApp
            ? new ResourceQueue<EditorBundleDownloader, BundleLoader, DepBundleLoader, AssetLoader>(download, bundle, asset, go, _source, _logger, loader, failed)
            : new ResourceQueue<BundleDownloader, BundleLoader, DepBundleLoader, AssetLoader>(download, bundle, asset, go, _source, _logger, loader, failed);
    }

    public void OnResQueueItemFailed(IAsyncQueueItem item)
    {
    }

    /// <summary>Pumps the queues, runs the sweep when more than <see cref="GCTimeInterval"/> seconds of frame time passed, pumps the texture downloads.</summary>
    public void Update(float deltaTime)
    {
        _resourceQueue.Update();
        if (_curTime > GCTimeInterval)
        {
            _curTime = 0f;
            Helper.GCBundle();
        }

        // The engine's scaled frame time, not the argument.
        _curTime += Time.DeltaTime;
        WebTextureUtil.Update();
    }

    public void Update(float deltaTime, float realElapseSeconds) => Update(deltaTime);

    public void GameAwake()
    {
        var main = _mainObject;
        if (!main || main!.GetComponent<SpriteAtlasLoader>() is not null) return;
        var loader = main.AddComponent<SpriteAtlasLoader>();
        loader.Init(_spriteAtlasPath, _dynamicAtlasPath, IsDynamicAtlas);
    }

    public void GameStart()
    {
        if (!PreloadManifestAndConf()) throw new BootstrapManifestBundleError();
    }

    public void GameEnter()
    {
    }

    public void GameDispose() => Dispose();

    public void BeforeGameReStart(bool needRefresh)
    {
    }

    /// <summary>
    /// A restart follows a resource update: every bundle is unloaded, the records, the asset caches and the
    /// packing-rule caches are dropped, and the manifest is read again, so the new files are used.
    /// </summary>
    public void AfterGameReStart(bool needRefresh)
    {
        Refresh();
        if (!PreloadManifestAndConf()) throw new BootstrapManifestBundleError();
    }

    public void GameQuit() => Dispose();

    /// <summary>Drops the manifest and everything loaded, and the packing-rule caches; the next preload reads the files again.</summary>
    public void Refresh()
    {
        ClearManifest();
        Helper.UnloadAll();
        BundleDataConfig.Reset();
        BundleDataUtil.Reset();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The process-wide hook must not keep this scoped service alive once it is gone.
        if (ReferenceEquals(BundleDataItemInfo.LoadBundle, _loadBundleHook)) BundleDataItemInfo.LoadBundle = null;
        ClearManifest();
        Helper.Dispose();
        if (_resourceQueue is IDisposable queue) queue.Dispose();
        _source.Cancel();
        _logger.Info("已申请取消所有资源加载相关任务！");
        WebTextureUtil.DisposeAll();
    }

    private static void ClearManifest()
    {
        var bundle = _mainBundle;
        _mainBundle = null;
        _bundleManifest = null;
        s_depsByBundle.Clear();
        if (!ReferenceEquals(bundle, null)) bundle.Unload(true);
    }

    private static bool IsDynamicAtlas(string atlasName) =>
        atlasName.Length >= DynamicLen && string.CompareOrdinal(atlasName, 0, DynamicPrefix, 0, DynamicLen) == 0;
}
