/*
 * UI modules run through this service in the order awake, start, enter. GameAwake installs the
 * toolkit's global hooks, GameStart scales the root and turns definition bytes into packages, and
 * GameEnter makes the default pool. Adding a package only registers OnResource, through which the
 * toolkit asks for textures that then arrive asynchronously. BeforeGameReStart and GameDispose
 * take all this down, and AfterGameReStart rebuilds the stage and packages but leaves the default
 * pool to GameEnter. Much of the state touched is static toolkit state, so it outlives one service
 * instance unless a teardown step clears it.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using ObjectFactory = Platform.UI.ObjectFactory;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.UI.Toolkit;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.UI;

/// <summary>
/// The UI service on the toolkit: reads the UI definitions (bundle "ui_define@1"), adds the packages with their
/// textures loaded through the asset loader, applies the design resolution, creates raw views and window properties,
/// owns the object pools and the pooled items, lends long-press recognisers, and sets the toolkit up and tears it
/// down around start, restart and end. Definition keys are used only as package names and as the resource prefix
/// "ui/" + key for the asset loader, never as file paths. Scoped, a "Normal" game module. Main thread only.
/// </summary>
public sealed class ToolkitUIService : IToolkitUIService, IGameModule
{
    public const string DefineBundle = "ui_define@1";
    public const string EditorDefineFolder = "Assets/BundleResources/UI/define/";
    public const string TemplatePrefix = "UIWrapper/GameObject/";

    /// <summary>
    /// Static, so a recogniser returned to one service instance can be lent out by a later one.
    /// </summary>
    private static readonly Stack<ToolkitLongPressGesture> s_gesturesCache = new();

    private readonly IQZLogger _logService;
    /// <summary>
    /// Filled by LoadAllBytes and emptied at the end of LoadAllPkgs. Not readonly because the
    /// bundle path swaps in a whole new table.
    /// </summary>
    private Dictionary<string, byte[]> _cachedPkgBytes = new(StringComparer.Ordinal);
    private readonly IUniBundleService _bundleService;
    private readonly IReferencePoolService _referencePoolService;
    /// <summary>
    /// Null until GameEnter, and again after ClearAllCacheItem(true).
    /// </summary>
    private ToolkitObjectPool? _defaultPool;
    private readonly HashSet<(string Pkg, string Com)> _cachedItems = new();
    /// <summary>
    /// Taken once at construction, so Resolution does not follow a later change of the screen size.
    /// </summary>
    private readonly Vector2 _screenResolution;
    private readonly Dictionary<string, ToolkitObjectPool> _customPool = new(StringComparer.Ordinal);

    public ToolkitUIService(IUniBundleService bundleService, IReferencePoolService referencePoolService, [FromKeyedServices(LoggerKeys.Default)] IQZLogger logService)
    {
        ArgumentNullException.ThrowIfNull(bundleService);
        AssetLoader = bundleService.Loader;
        _logService = logService;
        _bundleService = bundleService;
        _referencePoolService = referencePoolService;
        _screenResolution = new Vector2(Screen.Width, Screen.Height);
    }

    public IAssetLoader AssetLoader { get; }

    public Vector2 DesignResolution { get; set; }

    public Vector2 Resolution => _screenResolution;

    public bool IsEditor => false;

    public GameModulePriority Priority => GameModulePriority.Normal;

    public void ClearAllCachedPkgs() => _cachedPkgBytes.Clear();

    public EngineObject? LoadAssetAtPath(string path, Type assetType) => null;

    public void SetLoadExternalBytes(Func<string, byte[]?> callback)
    {
    }

    public IRawView? CreateRawView(string pkgName, string componentName)
    {
        // With no component name, the first argument is taken as an item URL instead of a package
        // name.
        var made = string.IsNullOrEmpty(componentName) ? ToolkitPackage.CreateObjectFromURL(pkgName) : ToolkitPackage.CreateObject(pkgName, componentName);
        // The hard cast throws for an object that exists but is no IRawView; only a failed
        // creation gives null.
        return made is null ? null : (IRawView)made;
    }

    public IWindowProperty CreateProperty(IRawWindow window) => new WindowProperty(window);

    public void LoadAllPkgs()
    {
        UIGameObject.GetGameObject = LoadTemplate;
        LoadAllBytes();
        // A definition named "Login_fui" has the key "Login", which becomes the package "Login"
        // with the resource prefix "ui/Login".
        foreach (var key in _cachedPkgBytes.Keys) AddPackage(key, key, "ui/" + key);
        // Must follow the loop, because AddPackage looks its bytes up in this table.
        ClearAllCachedPkgs();
    }

    private GameObject? LoadTemplate(string path)
    {
        var full = TemplatePrefix + path;
        // Paths not in the list give null without asking the loader. "Common/Button" is looked up
        // as "UIWrapper/GameObject/Common/Button".
        return ExiteGameObject.Instance.HasAsset(full) ? AssetLoader.GetAsset<GameObject>(full, Meta.Priority.Max) : null;
    }

    private void LoadAllBytes()
    {
        _cachedPkgBytes.Clear();
        // True reads the definitions from the bundle; false reads loose files from the define
        // folder.
        if (_bundleService.SimulateBundle)
        {
            _cachedPkgBytes = LoadAllUIDefines();
            return;
        }
        var folder = EngineIOUtils.ProjectRoot.Length == 0 ? EditorDefineFolder : Path.Combine(EngineIOUtils.ProjectRoot, EditorDefineFolder);
        // A missing folder leaves the table empty, so no package is added and nothing throws.
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var path = file.Replace('\\', '/');
            var name = Path.GetFileName(path);
            if (!name.EndsWith(".bytes", StringComparison.Ordinal)) continue;
            // A second file with the same key replaces the first, whereas the bundle path throws
            // on a duplicate.
            _cachedPkgBytes[KeyOf(name)] = File.ReadAllBytes(path);
        }
    }

    /// <summary>The text assets of the definitions bundle by key (name up to the first "_"); a duplicate key fails the read.</summary>
    private Dictionary<string, byte[]> LoadAllUIDefines()
    {
        var table = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var file = _bundleService.CreateFileInfo(DefineBundle);
        var path = file.CurrentPath() ?? throw new FileNotFoundException("the UI definitions bundle is missing", DefineBundle);
        // The bundle data starts this many bytes into the file. The offset comes from the relative
        // path and the encryption setting, so both must match how the file was written.
        var offset = EncryptUtils.FileOffset(file.RelativePath, EngineSettings.Instance.bundleEncrypt);
        var bundle = AssetBundle.LoadFromFile(path, 0, (ulong)offset) ?? throw new InvalidOperationException("the UI definitions bundle '" + DefineBundle + "' cannot be loaded");
        try
        {
            foreach (var asset in bundle.LoadAllAssets<TextAsset>())
            {
                var key = KeyOf(asset.Name);
                if (!table.TryAdd(key, asset.Bytes)) throw new InvalidOperationException("two UI definitions have the key '" + key + "'");
            }
        }
        finally
        {
            // In a finally block so that the duplicate-key exception does not leave the bundle
            // loaded.
            bundle.Unload(true);
        }
        return table;
    }

    private static string KeyOf(string name)
    {
        // "Login_fui_2" gives "Login"; a name without an underscore is returned whole, including
        // any extension.
        var underscore = name.IndexOf('_');
        return underscore < 0 ? name : name[..underscore];
    }

    private void AddPackage(string pkgName, string mainAssetName, string assetNamePrefix)
    {
        // An already added package is kept, so calling LoadAllPkgs again does not add it twice.
        if (ToolkitPackage.GetByName(pkgName) is not null) return;
        if (!_cachedPkgBytes.TryGetValue(mainAssetName, out var bytes))
        {
            _logService.Error("无法找到对应描述资源{0}", mainAssetName);
            return;
        }
        ToolkitPackage.AddPackage(bytes, assetNamePrefix, OnResource);
    }

    private void OnResource(string name, string extension, Type type, PackageItem item) => LoadTextureAsync(name, extension, type, item).Forget();

    /// <summary>One loader reference per package texture, given back when the toolkit releases the texture.</summary>
    private async Task LoadTextureAsync(string name, string extension, Type type, PackageItem item)
    {
        // Read before SetItemAsset fills item.Texture; afterwards a first load could not be told
        // from a repeat, and the Released handler could be attached twice.
        var firstLoad = item.Texture is null;
        if (type != typeof(Texture2D)) return;
        var texture = await AssetLoader.GetAssetAsync<Texture2D>(name, Meta.Priority.Max, false, false);
        // The package can be removed while the load is awaited. The get counts as a reference even
        // when it delivers null, so both cases give it back.
        if (texture is null || item.Owner.IsRemoved)
        {
            AssetLoader.ReleaseAssetByName<Texture2D>(name, 1);
            return;
        }
        item.Owner.SetItemAsset(item, texture, DestroyMethod.Custom);
        var toolkitTexture = item.Texture!;
        toolkitTexture.AtlasName = name + extension;
        if (!firstLoad) return;
        // A local copy lets the handler capture the loader without keeping this service alive.
        var loader = AssetLoader;
        toolkitTexture.Released += released =>
        {
            // The toolkit released the texture (package removed): the reference goes back once.
            if (!released.Unloaded) released.Unload();
            loader.ReleaseAssetByName<Texture2D>(name, 1);
        };
    }

    public void AddCacheItem(string pkgName, string comName)
    {
        // The set ignores a repeated pair, so the toolkit is not asked to register it again until
        // it is removed.
        if (!_cachedItems.Add((pkgName, comName))) return;
        var package = ToolkitPackage.GetByName(pkgName);
        // Without the package or the default pool only the pair is remembered, and the toolkit
        // registers nothing.
        if (package is null || _defaultPool is null) return;
        package.objectPool = _defaultPool;
        package.AddCachedItem(comName);
    }

    public void RemoveCacheItem(string pkgName, string comName)
    {
        if (!_cachedItems.Remove((pkgName, comName))) return;
        ToolkitPackage.GetByName(pkgName)?.RemoveCachedItem(comName);
    }

    public void ClearAllCacheItem(bool disposePool)
    {
        // Packages stop caching these items before the pools are emptied; a package that is
        // already gone is skipped.
        foreach (var (pkg, com) in _cachedItems) ToolkitPackage.GetByName(pkg)?.RemoveCachedItem(com);
        _cachedItems.Clear();
        if (_defaultPool is not null)
        {
            _defaultPool.Clear();
            if (disposePool)
            {
                // MakePool marks its pools to return by themselves, so the return to the reference
                // pools has to be made explicitly here, after clearing.
                _defaultPool.ReturnToPool();
                _defaultPool = null;
            }
        }
        foreach (var pool in _customPool.Values)
        {
            pool.Clear();
            if (disposePool) pool.ReturnToPool();
        }
        // Returned pools must leave the table, or GetPool would hand them out again. Without
        // disposePool they stay, emptied but usable.
        if (disposePool) _customPool.Clear();
    }

    public ToolkitLongPressGesture GetPressGesture() => s_gesturesCache.Count > 0 ? s_gesturesCache.Pop() : new ToolkitLongPressGesture();

    /// <summary>
    /// Return each recogniser once and stop using it: the next GetPressGesture pops this same
    /// object, and a double return would lend it to two borrowers.
    /// </summary>
    public void ReturnPressGesture(ToolkitLongPressGesture pressGesture)
    {
        ArgumentNullException.ThrowIfNull(pressGesture);
        pressGesture.Dispose();
        s_gesturesCache.Push(pressGesture);
    }

    public void RegisterBoldFont(string fontName) => ToolkitFontManager.RegisterBoldFont(fontName);

    public ToolkitObjectPool GetPool(string tag)
    {
        // The empty tag means the default pool, which is null outside the span from GameEnter to
        // teardown; other tags get a pool on first request.
        if (string.IsNullOrEmpty(tag)) return _defaultPool!;
        if (_customPool.TryGetValue(tag, out var pool)) return pool;
        pool = MakePool(tag);
        _customPool[tag] = pool;
        return pool;
    }

    /// <summary>A pool from the reference pools, marked to return by itself, over a hidden sibling of the UI root.</summary>
    private ToolkitObjectPool MakePool(string name)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(ToolkitRoot.Instance.DisplayObject.Transform.Parent, false);
        // Inactive, so objects parked under the holder are not shown.
        holder.SetActive(false);
        var pool = _referencePoolService.GetUnsafePool<ToolkitObjectPool>().Get().MarkReturnBySelf();
        // The pool may have served before, so it is bound to the new holder before use.
        pool.Reopen(holder.Transform);
        return pool;
    }

    public void GameAwake()
    {
        var camera = GameObject.Find(StageCamera.ObjectName);
        // ConstantSize is set only on a StageCamera added here; one already on the object keeps
        // its own settings.
        if (camera is not null && camera.GetComponent<StageCamera>() is null) camera.AddComponent<StageCamera>().ConstantSize = true;
        ToolkitRichTextField.GetEmoji = EmojiProvider;
        ObjectFactory.SetLoaderExtension(typeof(SharedImageLoader));
        ToolkitSettings.IsEditorProvider = EditorSwitch;
        ToolkitBindings.Install();
        if (Application.IsPlaying && GameObject.Find(StageCamera.ObjectName) is { } kept) EngineObject.DontDestroyOnLoad(kept);
    }

    private static IReadOnlyDictionary<uint, Emoji> EmojiProvider() => EmojiMgr.Instance.GetAllEmoji();

    /// <summary>
    /// Resolved at each call, so the static hook is not tied to one service instance; no registered
    /// service counts as not the editor.
    /// </summary>
    private static bool EditorSwitch() => QZServices.Get<IToolkitUIService>()?.IsEditor ?? false;

    public void GameStart()
    {
        ApplyDesignResolution();
        LoadAllPkgs();
    }

    private void ApplyDesignResolution()
    {
        // The default (0, 0) leaves the scale untouched. The limit is 1 because the casts
        // truncate: 0.5 would become a width of 0.
        if (DesignResolution.X >= 1 && DesignResolution.Y >= 1)
            ToolkitRoot.Instance.SetContentScaleFactor((int)DesignResolution.X, (int)DesignResolution.Y, ScreenMatchMode.MatchWidthOrHeight);
    }

    public void GameEnter() => _defaultPool = MakePool("default");

    /// <summary>
    /// Order matters: the stage goes before the shared image cache, since ClearCache disposes
    /// textures even while loaders show them. Removing the packages then releases their textures,
    /// which returns their loader references.
    /// </summary>
    public void BeforeGameReStart(bool needRefresh)
    {
        ClearAllCacheItem(true);
        ObjectFactory.Clear();
        ToolkitTweens.KillAll();
        ToolkitTweens.Clean();
        ToolkitStage.Current?.Dispose();
        SharedImageLoader.ClearCache();
        ToolkitPackage.RemoveAllPackages();
        ClearAllCachedPkgs();
        ToolkitFontManager.Clear();
    }

    public void AfterGameReStart(bool needRefresh)
    {
        try
        {
            ToolkitStage.CreateNew();
            ToolkitStage.Current!.Camera?.ReapplyProperties();
            ApplyDesignResolution();
            // ObjectFactory.Clear ran before the restart, so the loader type is set again before
            // packages are loaded.
            ObjectFactory.SetLoaderExtension(typeof(SharedImageLoader));
            LoadAllPkgs();
        }
        catch (Exception e)
        {
            throw new BootstrapUIBundleError(e);
        }
    }

    public void GameDispose()
    {
        ClearAllCacheItem(true);
        ObjectFactory.Clear();
        ToolkitTweens.KillAll();
        ToolkitTweens.Clean();
        if (Application.IsPlaying)
        {
            var stage = ToolkitStage.Current;
            // Fetched before the stage is disposed, then tested before destruction because
            // disposal may already have destroyed it.
            var engine = stage?.StageEngineObject;
            stage?.Dispose();
            if (engine) EngineObject.DestroyImmediate(engine);
        }
        SharedImageLoader.ClearCache();
        ToolkitTexture.DisposeEmpty();
        ToolkitPackage.RemoveAllPackages();
        ClearAllCachedPkgs();
        ToolkitFontManager.Clear();
    }

    public void GameQuit() => GameDispose();

    /// <summary>
    /// Repeats steps of GameDispose, which may also have run through GameQuit, so teardown steps
    /// must tolerate a second call. Timers are disposed only here.
    /// </summary>
    public void Dispose()
    {
        GameDispose();
        ClearAllCacheItem(true);
        ClearAllCachedPkgs();
        ToolkitPackage.RemoveAllPackages();
        ToolkitTimers.DisposeAll();
    }
}
