using System.Globalization;
using System.Reflection;
using Platform.Bundles;
using Platform.CodeLoading;
using Platform.Engine;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.IO;
using Version = QZEngine.Runtime.HotUpdate.Version;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// What the game entry loads of the game code, from where, in which order and how often: the settings asset
/// "DllBytes/HybridSettingsData", every supplementary metadata image of the bundle "DllBytes/Meta/", then each
/// listed module from the text asset "DllBytes/" + its name with every "." turned into "-", through
/// <see cref="CodeLoader"/>. <see cref="InitCodeModules"/> loads at most once per process; a failure stops the
/// entry with a <see cref="CodeModuleLoadException"/> and leaves <see cref="DllLoaded"/> false. Module names come
/// from a downloaded asset: a name that is not one plain path segment is refused. When the stage names a
/// version-list key, a module is loaded only when a verified version list lists it. The bundle service's loader
/// and the "Default" logger are looked up at each call. Main thread only.
/// </summary>
public sealed class CodeModuleLoader
{
    /// <summary>The settings asset that lists the modules.</summary>
    public const string SettingsAssetPath = "DllBytes/HybridSettingsData";

    /// <summary>The bundle whose text assets are the supplementary metadata images.</summary>
    public const string MetadataBundlePath = "DllBytes/Meta/";

    /// <summary>The folder of the module assets.</summary>
    public const string ModulePathPrefix = "DllBytes/";

    private const MetadataMode UsedMetadataMode = MetadataMode.SuperSet;

    private readonly List<Assembly> _modules = new();

    /// <summary>The modules are loaded in this process (the three steps ran through).</summary>
    public bool DllLoaded { get; private set; }

    /// <summary>The settings asset read by <see cref="LoadCodeModuleSettingsData"/>, or none.</summary>
    public CodeModuleSettingsData? SettingsData { get; private set; }

    /// <summary>The modules this loader loaded, in load order.</summary>
    public IReadOnlyList<Assembly> Modules => _modules;

    /// <summary>The asset path of the module <paramref name="moduleName"/>: "DllBytes/" + the name with every "." replaced by "-".</summary>
    public static string ModuleAssetPath(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        return ModulePathPrefix + moduleName.Replace('.', '-');
    }

    /// <summary>True when <paramref name="moduleName"/> is one safe path segment (no "/", "\", "..", control character, ...).</summary>
    public static bool IsSafeModuleName(string? moduleName) =>
        !string.IsNullOrEmpty(moduleName) && !moduleName.Contains('/') && PathSafety.IsSafeRelativePath(moduleName);

    /// <summary>The three steps, once per process.</summary>
    public void InitCodeModules()
    {
        if (DllLoaded) return;
        LoadCodeModuleSettingsData();
        LoadMetadataForAOTAssemblies();
        LoadHotupdateAssemblies();
        DllLoaded = true;
    }

    /// <summary>Reads the settings asset; stores nothing when it is missing or not the settings.</summary>
    public void LoadCodeModuleSettingsData()
    {
        var asset = Loader.GetAsset<EngineObject>(SettingsAssetPath, Priority.Normal, false, false);
        SettingsData = asset switch
        {
            CodeModuleSettingsData data => data,
            TextAsset text => CodeModuleSettingsData.FromJson(text.Text),
            _ => null,
        };
    }

    /// <summary>Passes every text asset of the metadata bundle to the code loader in super-set mode; the bundle is kept.</summary>
    public void LoadMetadataForAOTAssemblies()
    {
        if (SettingsData is null) return;
        var bundle = Loader.GetAsset<AssetBundle>(MetadataBundlePath, Priority.Normal, false, false);
        if (bundle is null) throw Fail("LoadMetadataForAOTAssembly: no metadata bundle " + MetadataBundlePath);
        var logger = Log;
        foreach (var asset in bundle.LoadAllAssets<EngineObject>())
        {
            if (asset is not TextAsset text) continue;
            var result = CodeLoader.LoadMetadata(text.Bytes, UsedMetadataMode);
            logger.Info("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", text.Name, UsedMetadataMode.ToString(), result.ToString());
        }
    }

    /// <summary>Loads each listed module from its text asset, gives the asset back and logs it.</summary>
    public void LoadHotupdateAssemblies()
    {
        var settings = SettingsData;
        if (settings is null) return;
        var loader = Loader;
        foreach (var name in settings.HotUpdateAssemblies)
        {
            if (!IsSafeModuleName(name)) throw Fail("LoadHotupdateAssemblies: refused module name " + name);
            var path = ModuleAssetPath(name);
            if (UnlistedReason(path) is { } reason) throw Fail("LoadHotupdateAssemblies: module " + name + " refused: " + reason);
            var asset = loader.GetAsset<TextAsset>(path, Priority.Normal, false, false);
            if (asset is null) throw Fail("LoadHotupdateAssemblies: no module asset " + path);
            try
            {
                _modules.Add(CodeLoader.LoadModule(asset.Bytes));
            }
            catch (BadImageFormatException e)
            {
                throw Fail("LoadHotupdateAssemblies: " + path + " is not a code module: " + e.Message, e);
            }
            finally
            {
                loader.ReleaseAssetByName<TextAsset>(path, 1);
            }
            Log.Info("LoadHotupdateAssemblies:" + name + ".");
        }
    }

    /// <summary>
    /// Why the module at <paramref name="path"/> may not load, or none. With the stage's version-list key its
    /// bundle file must be listed, with the file's current content hash, in a list the shell trusts: a document
    /// copy in the live list of the local version (the hot update writes that list only after its signature
    /// checked), the app's own copy in the app's list. Without a key, or in the editor on the project's
    /// sources (no bundle files), every module may load.
    /// </summary>
    public static string? UnlistedReason(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (GateConfig.VersionListPublicKey() is null) return null;
        if (Application.IsEditor && !GlobalUtils.SimulateBundle) return null;

        var bundleName = BundleDataUtil.GetBundleName(path);
        var file = QZServices.GetRequired<IUniBundleService>().CreateFileInfo(bundleName);
        var current = file.CurrentPath();
        if (current is null) return "no bundle file " + bundleName;
        if (string.Equals(current, file.UnsafePathInDocument(), StringComparison.Ordinal))
        {
            var folder = file.RelativePath.Substring(0, file.RelativePath.Length - bundleName.Length).TrimEnd('/');
            var liveListName = Version.VersionListFileName + "." + Version.GetLocalVersion();
            var live = new FileVersionDict(folder, file.FileService, liveListName);
            var listed = live.HasEntries ? live[bundleName] : string.Empty;
            if (listed.Length == 0) return "bundle " + bundleName + " is not in the live list " + liveListName;
            return listed == file.DocumentFileHash() ? null : "bundle " + bundleName + " does not match the live list " + liveListName;
        }

        var inApp = FileVersionDict.InApp[bundleName];
        if (inApp.Length == 0) return "bundle " + bundleName + " is not in the app's list";
        var bytes = file.InAppBytes();
        // The lists carry the chained file form, which differs from the one-span hash once the bytes pass one block.
        var hash = bytes is null ? string.Empty : WyHash.WyHash64.ComputeChainedHash64(bytes).ToString(CultureInfo.InvariantCulture);
        return inApp == hash ? null : "bundle " + bundleName + " does not match the app's list";
    }

    private static IAssetLoader Loader => QZServices.GetRequired<IUniBundleService>().Loader;

    private static IQZLogger Log => QZServices.GetRequired<IQZLogger>(LoggerKeys.Default);

    private static CodeModuleLoadException Fail(string message, Exception? inner = null)
    {
        QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Error(message);
        return inner is null ? new CodeModuleLoadException(message) : new CodeModuleLoadException(message, inner);
    }
}
