/*
 * Runs a whole bundle build: Run reads settings and packing rules, maps each source file to a
 * bundle and address, imports it, resolves dependencies, and writes bundles, version lists, app
 * package and CDN folder. MapResources decides where a resource goes, Import makes its payload and
 * records references between bundles, and Add writes the payload by the same kind. The steps
 * depend on each other: mapping must be complete before references resolve, and bundle bytes must
 * be final before they are hashed into the lists. Sorted collections and ordinal comparisons keep
 * the output the same for the same input.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Bundles;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.Common;

namespace QZTools.BundleBuilder;

/// <summary>
/// One build: packing rules → resources mapped to bundles and addresses (by the run time's own naming code) →
/// bundle files, dependency manifest, version lists, engine settings, app package and CDN folder. The same input
/// gives the same bytes. Holds no process-wide state, so builds may run side by side.
/// </summary>
public sealed class BundleBuild
{
    public const string BundleResources = "Assets/BundleResources";
    public const string VersionListName = "version_list";
    /// <summary>
    /// Lists the bundles whose names carry the dynamic prefix. It is written like a bundle, under
    /// its content hash on the CDN.
    /// </summary>
    public const string DynamicVersionListName = "dynamicres_version_list";
    public const string EngineSettingsFile = "EngineSettings.json";
    public const string VersionFileName = "version.txt";
    /// <summary>
    /// The total shown in the progress lines; it has to equal the number of Stage calls in Run.
    /// </summary>
    private const int Stages = 8;

    /// <summary>The folder of the output where the code modules' resources are staged before packing.</summary>
    public const string CodeStagingFolder = "code-staging";

    // The run time's own normalisation of asset paths: without the resources root and the extension.
    private static readonly Regex s_fullPath = new(@"^(Assets/BundleResources/)?(.*?)(\.\w+)?$", RegexOptions.CultureInvariant);

    private readonly BuildOptions _options;
    private readonly IQZLogger _log;
    /// <summary>
    /// Counts up over the life of the instance and is not reset by Run, so use a new instance for
    /// each build.
    /// </summary>
    private int _stage;

    /// <param name="options">The project, output folder, platform, version and encryption of the build.</param>
    /// <param name="log">The "BuildBundle" logger: one line per stage, a warning per skipped file.</param>
    public BundleBuild(BuildOptions options, IQZLogger log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>What the build wrote.</summary>
    public sealed record Result(
        string BundlesDir, string PackagePath, string CdnDir, IReadOnlyList<ResourceItem> Resources,
        IReadOnlyDictionary<string, IReadOnlyList<string>> Dependencies, EngineSettings Settings);

    /// <exception cref="BuildFailedException">Bad rules, bad assets, a dependency cycle or a bad option.</exception>
    public Result Run()
    {
        // The platform is more than a label: it names the bundle folders and the manifest bundle,
        // so an unknown one is refused before anything is written.
        var platform = _options.Platform;
        if (platform is not ("Android" or "iOS" or "Windows" or "MacOS")) throw new BuildFailedException($"unknown platform \"{platform}\" (Android, iOS, Windows or MacOS)");
        // Parsed before any output is made. Main and Sub name the CDN folder, while the version
        // lists carry the full text as given.
        var version = ParseVersion(_options.Version);
        var resourcesRoot = Path.Combine(_options.ProjectDir, BundleResources);
        if (!Directory.Exists(resourcesRoot)) throw new BuildFailedException($"no folder {BundleResources} in {_options.ProjectDir}");

        Stage("reading packing rules");
        var settings = ReadSettings();
        var (packs, runtime) = ReadRules();

        Stage("mapping resources to bundles");
        // The order matters: the project comes first and overlays follow, so a later folder's file
        // replaces an earlier one at the same relative path.
        var roots = new List<string> { resourcesRoot };
        foreach (var overlay in _options.OverlayDirs)
        {
            if (!Directory.Exists(overlay)) throw new BuildFailedException("no overlay folder " + overlay);
            roots.Add(overlay);
        }

        var resources = MapResources(roots, packs, runtime);
        if (_options.CodeModules.Count > 0)
        {
            var staging = Path.Combine(_options.OutputDir, CodeStagingFolder);
            // Code modules are first staged as ordinary files, so they get their bundles and
            // addresses from the same packing rules as other resources.
            CodeModulePacking.Stage(_options.CodeModules, staging);
            var code = MapResources(staging, packs, runtime);
            CheckCodeBundles(code);
            resources.AddRange(code);
            // Appending the code breaks the path order MapResources produced; sorting restores it,
            // so later loops and the returned list do not depend on where a file came from.
            resources.Sort(static (a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        }
        // Keys have no extension and are lower case, so "UI/Icon.png" and "UI/icon.txt" both
        // become "ui/icon" and fail here. References are resolved through this map, so a key must
        // mean one resource.
        var byKey = new Dictionary<string, ResourceItem>(StringComparer.Ordinal);
        foreach (var item in resources)
        {
            if (!byKey.TryAdd(item.Key, item))
                throw new BuildFailedException($"{byKey[item.Key].RelativePath} and {item.RelativePath} have the same path without extension \"{item.Key}\"");
        }

        UIDefinitions.Check(resources, byKey);

        Stage("importing assets and resolving references");
        // Payloads by bundle name, in ordinal order, which the manifest entries below follow.
        var bundles = new SortedDictionary<string, List<(ResourceItem Item, object Payload)>>(StringComparer.Ordinal);
        // For each bundle, the other bundles its templates refer to. Import fills it as a side
        // effect, so it is complete once the loop below ends.
        var direct = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var bankEvents = new Dictionary<string, HashSet<Guid>>(StringComparer.Ordinal);
        foreach (var item in resources)
        {
            object payload;
            // Banks bypass Import because their event GUIDs are needed too, for the configuration
            // check after the loop. Import has no case for this kind and would throw.
            if (item.Kind == ResourceKind.AudioBank)
            {
                var (bank, events) = AudioBankSources.Build(item, resourcesRoot);
                bankEvents[item.Key] = events;
                payload = bank;
            }
            else
            {
                payload = Import(item, byKey, direct);
            }

            if (!bundles.TryGetValue(item.BundleName, out var list)) bundles[item.BundleName] = list = new();
            list.Add((item, payload));
        }

        // Waits until all banks are built, as it compares the configuration with their GUIDs. A
        // project without the configuration skips the check.
        if (byKey.TryGetValue(AudioBankSources.ConfigKey, out var audioConfig)) AudioBankSources.CheckConfig(audioConfig, byKey, bankEvents);

        Stage("checking dependencies");
        var all = DependencyGraph.Resolve(bundles.Keys, direct, PlainName(resources));

        Stage("writing bundles");
        var bundlesDir = Path.Combine(_options.OutputDir, "Bundles", platform);
        // Old output is removed first, otherwise a bundle that no longer exists would stay beside
        // the new ones.
        if (Directory.Exists(bundlesDir)) Directory.Delete(bundlesDir, true);
        Directory.CreateDirectory(bundlesDir);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, items) in bundles)
        {
            // Sorted by address so that the order inside the archive does not follow the source
            // file names.
            items.Sort((a, b) => string.CompareOrdinal(a.Item.Address, b.Item.Address));
            var writer = new BundleArchiveWriter(name);
            foreach (var (item, payload) in items) Add(writer, item, payload);
            files[name] = Disguise(name, writer, settings.bundleEncrypt);
        }

        // The manifest is an archive of its own, named after the platform and kept beside the
        // bundles. Its entries cover the content bundles and not itself.
        var manifest = new BundleArchiveWriter(platform);
        var entries = new List<BundleManifestEntry>();
        foreach (var name in bundles.Keys)
            entries.Add(new BundleManifestEntry(name, direct.TryGetValue(name, out var d) ? [.. d] : [], all[name]));
        manifest.AddManifest("AssetBundleManifest", entries, BundleCompression.Deflate);
        files[platform] = Disguise(platform, manifest, settings.bundleEncrypt);

        Stage("writing version lists");
        var staticList = new StringBuilder();
        var dynamicList = new StringBuilder();
        // The dynamic list names its bundles without the prefix, so a reader has to put the prefix
        // back to get the file name.
        foreach (var (name, bytes) in files)
        {
            if (name.StartsWith(BundleDataSetting.DynamicPrefix, StringComparison.Ordinal))
                AppendLine(dynamicList, name.Substring(BundleDataSetting.DynamicPrefix.Length), bytes);
        }

        // Stored among the files after the loop above, which must not be changed while it runs,
        // and before the ones below, so it is written out and hashed the way a bundle is.
        files[DynamicVersionListName] = Gzip(dynamicList.ToString());
        foreach (var (name, bytes) in files)
        {
            if (!name.StartsWith(BundleDataSetting.DynamicPrefix, StringComparison.Ordinal)) AppendLine(staticList, name, bytes);
        }

        // The version list stays out of the files collection, since it cannot hold its own hash;
        // each place that needs it writes it separately.
        var versionList = Gzip(staticList.ToString());
        foreach (var (name, bytes) in files) WriteFile(Path.Combine(bundlesDir, name), bytes);
        WriteFile(Path.Combine(bundlesDir, VersionListName), versionList);
        // Holds the settings after any override of the encryption switch. The same bytes go to the
        // output folder and the app package, so both agree with how the bundles were written.
        var settingsJson = Encoding.UTF8.GetBytes(settings.ToJson());
        WriteFile(Path.Combine(_options.OutputDir, EngineSettingsFile), settingsJson);

        Stage("writing the app package");
        var package = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // App files go in first, so built bundles, the version list and the engine settings
        // replace entries of the same path. The version file is the exception: TryAdd keeps one
        // supplied here.
        if (_options.AppFilesDir != null) AddAppFiles(package, _options.AppFilesDir);
        foreach (var (name, bytes) in files)
        {
            // Dynamic bundles are left out of the app package; they go to the output's bundle
            // folder and the CDN folder.
            if (!name.StartsWith(BundleDataSetting.DynamicPrefix, StringComparison.Ordinal)) package[$"assets/Bundles/{platform}/{name}"] = bytes;
        }

        package[$"assets/Bundles/{platform}/{VersionListName}"] = versionList;
        package[EngineSettings.AppPackageEntry] = settingsJson;
        package.TryAdd("assets/" + VersionFileName, Encoding.UTF8.GetBytes(_options.Version));
        // May be null, in which case the CDN lists below get no signature files. It is shared by
        // the stage files and the CDN lists, so it lives until Run returns.
        using var signer = StageFiles.Signer(_options);
        StageFiles.AddTo(package, _options, signer);
        var packagePath = Path.Combine(_options.OutputDir, _options.PackageName);
        DeterministicZip.Write(packagePath, package);

        Stage("writing the CDN folder");
        // Fix versions share a folder: 1.2.3 and 1.2.4 both write to "cdn/1.2". The platform's
        // folder is deleted first, so it holds the files of the latest build alone.
        var cdnDir = Path.Combine(_options.OutputDir, "cdn", $"{version.Main}.{version.Sub}", "Bundles", platform);
        if (Directory.Exists(cdnDir)) Directory.Delete(cdnDir, true);
        // The hash in the file name is the one in the version lists, so a client can form the name
        // from a list line, and changed content gets a new name.
        foreach (var (name, bytes) in files) WriteFile(Path.Combine(cdnDir, name + "." + Hash(bytes)), bytes);
        // Named by version instead of hash, because a client has to find this list before it knows
        // any hash.
        WriteFile(Path.Combine(cdnDir, VersionListName + "." + _options.Version), versionList);
        if (signer is not null)
        {
            WriteFile(Path.Combine(cdnDir, VersionListName + "." + _options.Version + VersionListSignature.Suffix),
                VersionListSignature.Sign(signer, _options.Version, versionList));
            // The signature's name is the list's hashed CDN name plus the suffix, so it must use
            // the same bytes that were written above.
            var dynamicObject = DynamicVersionListName + "." + Hash(files[DynamicVersionListName]);
            WriteFile(Path.Combine(cdnDir, dynamicObject + VersionListSignature.Suffix),
                VersionListSignature.Sign(signer, _options.Version, files[DynamicVersionListName]));
        }
        _log.Info("built {0} bundles from {1} resources for {2} {3}", bundles.Count, resources.Count, platform, _options.Version);

        var deps = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (name, list) in all) deps[name] = list;
        return new Result(bundlesDir, packagePath, cdnDir, resources, deps, settings);
    }

    /// <summary>The unsigned decimal chained wyhash of the bytes, as the version lists carry it.</summary>
    public static string Hash(byte[] bytes) => WyHash.WyHash64.ComputeChainedHash64(bytes).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The number is raised before it is logged, so the first line reads "[1/8]".
    /// </summary>
    private void Stage(string what) => _log.Info("[{0}/{1}] {2}", ++_stage, Stages, what);

    private EngineSettings ReadSettings()
    {
        var path = Path.Combine(_options.ProjectDir, "Assets", EngineSettingsFile);
        EngineSettings settings;
        try
        {
            // A project without a settings file builds with the defaults; a malformed one fails
            // the build.
            settings = File.Exists(path) ? EngineSettings.FromJson(File.ReadAllText(path)) : new EngineSettings();
        }
        catch (FormatException e)
        {
            throw new BuildFailedException("Assets/" + EngineSettingsFile + ": " + e.Message, e);
        }

        // Unset leaves the project's own switch alone, while an explicit false turns encryption
        // off.
        if (_options.BundleEncrypt is { } encrypt) settings.bundleEncrypt = encrypt;
        return settings;
    }

    /// <summary>
    /// Both rule folders are read and checked for duplicates before failing, so one run reports all
    /// problems collected. The rules are sorted before the packs are made, and the packs keep that
    /// order.
    /// </summary>
    private (BundleDataSetting[] Packs, BundleDataSetting[] Runtime) ReadRules()
    {
        var problems = new List<string>();
        var rules = PackingRuleValidator.Read(Path.Combine(_options.ProjectDir, BundleDataItemInfo.ConfPath), BundleDataItemInfo.ConfPath, problems);
        rules.AddRange(PackingRuleValidator.Read(Path.Combine(_options.ProjectDir, BundleDataItemInfo.ConfResPath), BundleDataItemInfo.ConfResPath, problems));
        PackingRuleValidator.CheckDuplicates(rules, problems);
        if (problems.Count > 0) throw new BuildFailedException("bad packing rules:\n  " + string.Join("\n  ", problems));
        rules.Sort(BundleDataItemInfo.ResItemSort);
        var packs = BundleDataConfig.CreatePacks(rules);
        // MapResources finds a rule by the position of its runtime setting, so the two arrays must
        // stay parallel.
        return (packs, BundleDataUtil.CreateRuntimeSettings(packs));
    }

    private List<ResourceItem> MapResources(string root, BundleDataSetting[] packs, BundleDataSetting[] runtime) =>
        MapResources([root], packs, runtime);

    // The files of every root by their path below it, a later root's file replacing an earlier one's.
    private List<ResourceItem> MapResources(IReadOnlyList<string> roots, BundleDataSetting[] packs, BundleDataSetting[] runtime)
    {
        // Paths that differ in case are separate entries here, so an overlay file replaces another
        // when its casing matches; otherwise both stay and clash on their key in Run.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(root, file).Replace('\\', '/')] = file;
        }

        var items = new List<ResourceItem>();
        foreach (var (relative, file) in files)
        {
            if (relative.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
            var fileName = Path.GetFileName(relative);
            var lower = relative.ToLowerInvariant();
            // Everything in the two rule folders is packed as text whatever its extension, so
            // KindOf is not asked about these files.
            var isRuleFile = lower.StartsWith("confbundle/", StringComparison.Ordinal) || lower.StartsWith("confbundleres/", StringComparison.Ordinal);
            var kind = isRuleFile ? ResourceKind.Text : AssetImporter.KindOf(fileName);
            if (kind == null)
            {
                // Sheets and clips are passed over silently because an image or a bank source
                // reads them; other unknown files get a warning.
                if (!fileName.EndsWith(AssetImporter.SheetSuffix, StringComparison.OrdinalIgnoreCase) && !AudioBankSources.IsClip(fileName)) _log.Warning("skipped {0}: not a resource kind", relative);
                continue;
            }

            // The pattern below removes one extension, so a compound suffix is first swapped for a
            // plain one: "Config/item.table.json" becomes "Config/item.bytes" and then
            // "config/item", not "config/item.table".
            var named = kind switch
            {
                ResourceKind.ConfigTable => relative.Substring(0, relative.Length - AssetImporter.TableSuffix.Length) + ".bytes",
                ResourceKind.AudioBank => relative.Substring(0, relative.Length - AudioBankSources.Suffix.Length) + ".bytes",
                _ => relative,
            };
            // Just the last extension goes, so "UI/Main.v2.prefab" has the key "ui/main.v2".
            var key = s_fullPath.Match(named).Groups[2].Value.ToLowerInvariant();
            // A file that is nothing but an extension has no name left: ".txt" gives an empty key
            // and "UI/.png" gives "ui/".
            if (key.Length == 0 || key.EndsWith('/'))
            {
                _log.Warning("skipped {0}: no name without its extension", relative);
                continue;
            }

            // Unlike the key, the object name keeps its casing.
            var objectName = Path.GetFileNameWithoutExtension(Path.GetFileName(named));

            if (UIDefinitions.IsDefinition(lower))
            {
                // The run time opens the definitions bundle by this fixed, unhashed name whatever the rules say.
                items.Add(new ResourceItem
                {
                    SourcePath = file, RelativePath = relative, Key = key, ObjectName = objectName, Kind = ResourceKind.Text,
                    BundleName = UIDefinitions.BundleName, Address = key,
                });
                continue;
            }

            if (isRuleFile)
            {
                // The rule bundles are found by these fixed names whatever the rules say.
                var folder = key.Substring(0, key.IndexOf('/'));
                items.Add(new ResourceItem
                {
                    SourcePath = file, RelativePath = relative, Key = key, ObjectName = objectName, Kind = ResourceKind.Text,
                    BundleName = BundleDataUtil.GetMD5Path(folder + BundleDataConfig.DirMark), Address = key,
                });
                continue;
            }

            var setting = BundleDataUtil.FindSetting(runtime, key);
            // When the setting found is not one of the array's own, the index is -1 and the
            // resource has no rule: nothing is ignored and Add compresses it by default.
            var index = Array.IndexOf(runtime, setting);
            var rule = index >= 0 ? packs[index] : null;
            // Ignored files are left out without a warning, and a reference to one then fails in
            // Resolve.
            if (rule != null && IsIgnored(rule.FileIgnore, lower)) continue;
            var bundle = setting.GetBundleName(key, false);
            if (bundle.Length == 0) throw new BuildFailedException($"{relative}: the packing rules give it no bundle");
            items.Add(new ResourceItem
            {
                SourcePath = file, RelativePath = relative, Key = key, ObjectName = objectName, Kind = kind.Value,
                BundleName = bundle, Address = BundleDataUtil.GetAssetName(setting, key), Rule = rule,
            });
        }

        return items;
    }

    // The hot update tells a code update by the bundle name, so the code's bundles must keep the folder's name.
    private static void CheckCodeBundles(List<ResourceItem> code)
    {
        // A hashed bundle name would hide the folder, so each code resource is tested, ignoring
        // case.
        foreach (var item in code)
        {
            if (item.BundleName.Contains(CodeModulePacking.Folder, StringComparison.OrdinalIgnoreCase)) continue;
            throw new BuildFailedException($"{item.RelativePath} goes to the bundle \"{item.BundleName}\", whose name lacks \"{CodeModulePacking.Folder}\": " +
                                           "give Assets/BundleResources/DllBytes a packing rule with \"HashPath\": false so a code update is seen as one");
        }
    }

    /// <summary>
    /// Patterns are separated by ";", "," or "|". One starting with a dot must end the path, any
    /// other may stand anywhere in it: with ".bmp;/old/" both "ui/a.bmp" and "ui/old/b.png" are
    /// ignored. The path must already be lower case, as the patterns are lowered here.
    /// </summary>
    private static bool IsIgnored(string ignore, string lowerPath)
    {
        if (string.IsNullOrWhiteSpace(ignore)) return false;
        foreach (var raw in ignore.Split([';', ',', '|'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pattern = raw.ToLowerInvariant();
            if (pattern.StartsWith('.') ? lowerPath.EndsWith(pattern, StringComparison.Ordinal) : lowerPath.Contains(pattern, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    /// <summary>
    /// Gives bytes for texts and tables, texture data for images and atlases, and a JSON string for
    /// templates. Add casts by the same kinds, so a change here needs one there.
    /// </summary>
    private static object Import(ResourceItem item, Dictionary<string, ResourceItem> byKey, SortedDictionary<string, SortedSet<string>> direct)
    {
        switch (item.Kind)
        {
            case ResourceKind.Text:
                return File.ReadAllBytes(item.SourcePath);
            case ResourceKind.ConfigTable:
                return AssetImporter.ReadTable(item);
            case ResourceKind.Image:
                return AssetImporter.ReadImage(item);
            case ResourceKind.SpriteAtlas:
            {
                var (paths, padding) = AssetImporter.ReadAtlas(item);
                var parts = new List<(BundleTextureData, BundleSpriteDefinition)>();
                foreach (var path in paths)
                {
                    var image = Resolve(item, path, byKey);
                    if (image.Kind != ResourceKind.Image) throw new BuildFailedException($"{item.RelativePath}: \"{path}\" is not an image");
                    var data = AssetImporter.ReadImage(image);
                    // All sprites of a listed image are packed, not just one. Their pixels are
                    // copied into the atlas, so no dependency on the image's bundle is recorded.
                    foreach (var sprite in data.Sprites) parts.Add((data, sprite));
                }

                return AssetImporter.PackAtlas(item.RelativePath, parts, padding);
            }
            case ResourceKind.Template:
            {
                var template = AssetImporter.ReadTemplate(item);
                // The codec calls back with references in the template, and each is replaced by
                // the bundle and address the mapping gave its target. This is why all resources
                // are mapped before any is imported.
                var json = GameObjectTemplateCodec.Write(template, reference =>
                {
                    var target = Resolve(item, reference, byKey);
                    // A target in the same bundle needs no entry; recording it would make the
                    // bundle depend on itself.
                    if (target.BundleName != item.BundleName)
                    {
                        if (!direct.TryGetValue(item.BundleName, out var set)) direct[item.BundleName] = set = new SortedSet<string>(StringComparer.Ordinal);
                        set.Add(target.BundleName);
                    }

                    return target.BundleName + "|" + target.Address;
                });
                return json;
            }
            default:
                throw new InvalidOperationException("unhandled kind " + item.Kind);
        }
    }

    private static ResourceItem Resolve(ResourceItem from, string reference, Dictionary<string, ResourceItem> byKey)
    {
        // Accepts a path with or without a leading slash, resources root and extension, in any
        // casing: "Assets/BundleResources/UI/Icon.png" becomes "ui/icon.png" and then matches
        // "ui/icon".
        var key = reference.Trim().TrimStart('/');
        if (key.StartsWith(BundleResources + "/", StringComparison.OrdinalIgnoreCase)) key = key.Substring(BundleResources.Length + 1);
        key = key.ToLowerInvariant();
        // The whole text is tried first because a key may itself contain a dot: for "ui/main.v2"
        // the ".v2" is part of the name.
        if (byKey.TryGetValue(key, out var target)) return target;
        var dot = key.LastIndexOf('.');
        // A dot before the last slash belongs to a folder, so it is not taken for an extension.
        if (dot > key.LastIndexOf('/') && byKey.TryGetValue(key.Substring(0, dot), out target)) return target;
        throw new BuildFailedException($"{from.RelativePath}: references \"{reference}\", which is no resource");
    }

    private static void Add(BundleArchiveWriter writer, ResourceItem item, object payload)
    {
        // Compression type 0 stores the asset as it is; any other value, or having no rule, gives
        // Deflate.
        var compression = (item.Rule?.CompressionType ?? 2) == 0 ? BundleCompression.None : BundleCompression.Deflate;
        switch (item.Kind)
        {
            case ResourceKind.Text:
            case ResourceKind.ConfigTable:
            case ResourceKind.AudioBank:
                writer.AddTextAsset(item.Address, item.ObjectName, (byte[])payload, compression);
                break;
            case ResourceKind.Image:
                writer.AddTexture(item.Address, item.ObjectName, (BundleTextureData)payload, compression);
                break;
            case ResourceKind.SpriteAtlas:
                writer.AddSpriteAtlas(item.Address, item.ObjectName, (BundleTextureData)payload, compression);
                break;
            case ResourceKind.Template:
                writer.AddGameObject(item.Address, item.ObjectName, (string)payload, compression);
                break;
        }
    }

    /// <summary>
    /// The prefix depends on the bundle's file name and the engine version, so equal content under
    /// two names can differ in bytes. With encryption off the prefix is empty.
    /// </summary>
    private static byte[] Disguise(string fileName, BundleArchiveWriter writer, bool encrypt) =>
        writer.ToArray(encrypt ? DisguisePrefix.Build(fileName, EngineVersion.Text) : []);

    private static Dictionary<string, string> PlainName(List<ResourceItem> resources)
    {
        // A readable name per bundle for error messages: the folder of its first resource.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in resources)
        {
            var slash = item.RelativePath.LastIndexOf('/');
            // The first resource wins, and resources arrive in path order, so the name is stable.
            // A file directly in the root has no folder and gives its own path.
            names.TryAdd(item.BundleName, slash < 0 ? item.RelativePath : item.RelativePath.Substring(0, slash) + "/");
        }

        return names;
    }

    /// <summary>
    /// One line per file, "name=hash=length". Hash and length are taken from the final bytes, any
    /// prefix included, so they describe the file as it is stored.
    /// </summary>
    private static void AppendLine(StringBuilder list, string name, byte[] bytes) =>
        list.Append(name).Append('=').Append(Hash(bytes)).Append('=').Append(bytes.LongLength.ToString(CultureInfo.InvariantCulture)).Append('\n');

    private static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // The compressor must be closed before the buffer is read, because the last block and the
        // gzip trailer are written on disposal.
        using (var gzip = new ZLibCompatibleGzip(output)) gzip.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }

    private static void AddAppFiles(Dictionary<string, byte[]> package, string dir)
    {
        if (!Directory.Exists(dir)) throw new BuildFailedException($"no folder {dir} of in-app files");
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(dir, file).Replace('\\', '/');
            package["assets/" + relative] = File.ReadAllBytes(file);
        }
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static (int Main, int Sub, int Fix) ParseVersion(string text)
    {
        // NumberStyles.None allows digits alone, so "1.0.-1", "1.0. 2" and "1.0" are refused, as
        // is a number too large for an int. Leading zeros pass: "01.2.3" gives Main 1.
        var parts = text.Split('.');
        if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var main)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var sub)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var fix))
            return (main, sub, fix);
        throw new BuildFailedException($"version \"{text}\" is not main.sub.fix");
    }

    /// <summary>gzip at deflate level 6, the level the run time's file utilities use.</summary>
    private sealed class ZLibCompatibleGzip : GZipStream
    {
        /// <summary>
        /// Leaves the target stream open, so Gzip still owns its buffer after the compressor is
        /// disposed.
        /// </summary>
        public ZLibCompatibleGzip(Stream output) : base(output, new ZLibCompressionOptions { CompressionLevel = 6 }, leaveOpen: true) { }
    }
}
