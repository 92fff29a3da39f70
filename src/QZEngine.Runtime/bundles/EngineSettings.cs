using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Engine;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.EngineUtils;

/// <summary>
/// The engine settings built into the app as the resource "EngineSettings". At run time only the disguise switch
/// <see cref="bundleEncrypt"/> is read; the other settings belong to the build tooling. Main thread only.
/// </summary>
public sealed class EngineSettings : DataAsset
{
    /// <summary>The name of the built-in resource.</summary>
    public const string ResourceName = "EngineSettings";

    /// <summary>Where the bundle builder puts the settings file inside the app package.</summary>
    public const string AppPackageEntry = "resources/EngineSettings.json";

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static EngineSettings? instance;
#pragma warning restore IDE1006

    public bool bundleStripEngineVersion = true;
    public bool bundleEncrypt = true;
    public int bundleCompressionType = 2;
    public bool genBundleLayout;
    public int androidTargetArchitectures = 3;
    public bool debugSound;
    public bool stripEngineCode = true;
    public int codeStrippingLevel = 1;
    public bool pushDiffHotUpdateFile;
    public string hotUpdateRepoPath = string.Empty;
    public bool autoTagHotUpdateRepo;
    public bool forceCheckAssetRef = true;
    public bool useScriptProfile;
    public bool useMinBuild;

    /// <summary>Raised after a setting changes value.</summary>
    public Action? OnValueChange;

    private string _protoSourcePath = "../Generator/protocol/";

    // A developer machine's path has no place in the shipped defaults; the developer sets it.
    private string _buildToolPath = string.Empty;
    private string _protoGenPath = "QZGame/Runtime/Module/Net/Gen";
    private bool _protoGenInternal = true;

    public EngineSettings() => Name = ResourceName;

    /// <summary>The loaded settings: the built-in resource, or the defaults (disguise on) when there is none.</summary>
    public static EngineSettings Instance
    {
        get
        {
            if (instance) return instance!;
            instance = Resources.Load<EngineSettings>(ResourceName) ?? new EngineSettings();
            return instance;
        }
    }

    /// <summary>Drops the loaded settings; the next <see cref="Instance"/> loads them again.</summary>
    public static void ClearInstance() => instance = null;

    /// <summary>Makes the built-in resource "EngineSettings" read <paramref name="json"/> (the file the builder writes) on first load.</summary>
    public static void RegisterBuiltIn(string json) => Resources.Register(ResourceName, () => FromJson(json));

    /// <summary>
    /// Registers the settings packed into a zip app package at <see cref="AppPackageEntry"/>; false (nothing
    /// registered, so the defaults apply) when the package or the entry is missing.
    /// </summary>
    public static bool RegisterFromAppPackage(string packagePath)
    {
        if (!File.Exists(packagePath)) return false;
        using var zip = System.IO.Compression.ZipFile.OpenRead(packagePath);
        var entry = zip.GetEntry(AppPackageEntry);
        if (entry == null) return false;
        using var reader = new StreamReader(entry.Open(), System.Text.Encoding.UTF8);
        RegisterBuiltIn(reader.ReadToEnd());
        return true;
    }

    public bool BundleStripEngineVersion { get => bundleStripEngineVersion; set => SetBuild(ref bundleStripEngineVersion, value); }
    public bool BundleEncrypt { get => bundleEncrypt; set => SetBuild(ref bundleEncrypt, value); }
    public int BundleCompressionType { get => bundleCompressionType; set => SetBuild(ref bundleCompressionType, value); }
    public bool GenBundleLayout { get => genBundleLayout; set => SetBuild(ref genBundleLayout, value); }
    public int AndroidTargetArchitectures { get => androidTargetArchitectures; set => SetBuild(ref androidTargetArchitectures, value); }
    public bool DebugSound { get => debugSound; set => SetBuild(ref debugSound, value); }
    public bool StripEngineCode { get => stripEngineCode; set => SetBuild(ref stripEngineCode, value); }
    public int CodeStrippingLevel { get => codeStrippingLevel; set => SetBuild(ref codeStrippingLevel, value); }
    public bool PushDiffHotUpdateFile { get => pushDiffHotUpdateFile; set => SetBuild(ref pushDiffHotUpdateFile, value); }
    public string HotUpdateRepoPath { get => hotUpdateRepoPath; set => SetBuild(ref hotUpdateRepoPath, value); }
    public bool AutoTagHotUpdateRepo { get => autoTagHotUpdateRepo; set => SetBuild(ref autoTagHotUpdateRepo, value); }
    public bool ForceCheckAssetRef { get => forceCheckAssetRef; set => SetBuild(ref forceCheckAssetRef, value); }
    public bool UseScriptProfile { get => useScriptProfile; set => SetBuild(ref useScriptProfile, value); }
    public bool UseMinBuild { get => useMinBuild; set => SetBuild(ref useMinBuild, value); }

    public string ProtoSourcePath { get => _protoSourcePath; set => SetGenerator(ref _protoSourcePath, value); }

    /// <summary>The command-line build tool; reading it logs an error when no file exists there.</summary>
    public string BuildToolPath
    {
        get
        {
            if (!File.Exists(_buildToolPath))
                EngineDebug.LogError("Build tool not found at \"" + _buildToolPath + "\": set the correct path of the build tool in EngineSettings first");
            return _buildToolPath;
        }
        set => SetGenerator(ref _buildToolPath, value);
    }

    public string ProtoGenPath { get => _protoGenPath; set => SetGenerator(ref _protoGenPath, value); }
    public bool ProtoGenInternal { get => _protoGenInternal; set => SetGenerator(ref _protoGenInternal, value); }

    /// <summary>Settings from their JSON form (keys are the field names; absent keys keep their defaults).</summary>
    /// <exception cref="FormatException">The text is not a JSON object or a value has the wrong type.</exception>
    public static EngineSettings FromJson(string json)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("EngineSettings must be a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException("EngineSettings is not valid JSON: " + e.Message, e);
        }

        var s = new EngineSettings();
        Read(root, "bundleStripEngineVersion", ref s.bundleStripEngineVersion);
        Read(root, "bundleEncrypt", ref s.bundleEncrypt);
        Read(root, "bundleCompressionType", ref s.bundleCompressionType);
        Read(root, "genBundleLayout", ref s.genBundleLayout);
        Read(root, "androidTargetArchitectures", ref s.androidTargetArchitectures);
        Read(root, "debugSound", ref s.debugSound);
        Read(root, "stripEngineCode", ref s.stripEngineCode);
        Read(root, "codeStrippingLevel", ref s.codeStrippingLevel);
        Read(root, "pushDiffHotUpdateFile", ref s.pushDiffHotUpdateFile);
        Read(root, "hotUpdateRepoPath", ref s.hotUpdateRepoPath);
        Read(root, "autoTagHotUpdateRepo", ref s.autoTagHotUpdateRepo);
        Read(root, "forceCheckAssetRef", ref s.forceCheckAssetRef);
        Read(root, "useScriptProfile", ref s.useScriptProfile);
        Read(root, "useMinBuild", ref s.useMinBuild);
        Read(root, "_protoSourcePath", ref s._protoSourcePath);
        Read(root, "_buildToolPath", ref s._buildToolPath);
        Read(root, "_protoGenPath", ref s._protoGenPath);
        Read(root, "_protoGenInternal", ref s._protoGenInternal);
        return s;
    }

    /// <summary>The stored fields as indented JSON, in field order.</summary>
    public string ToJson()
    {
        var root = new JsonObject
        {
            ["bundleStripEngineVersion"] = bundleStripEngineVersion,
            ["bundleEncrypt"] = bundleEncrypt,
            ["bundleCompressionType"] = bundleCompressionType,
            ["genBundleLayout"] = genBundleLayout,
            ["androidTargetArchitectures"] = androidTargetArchitectures,
            ["debugSound"] = debugSound,
            ["stripEngineCode"] = stripEngineCode,
            ["codeStrippingLevel"] = codeStrippingLevel,
            ["pushDiffHotUpdateFile"] = pushDiffHotUpdateFile,
            ["hotUpdateRepoPath"] = hotUpdateRepoPath,
            ["autoTagHotUpdateRepo"] = autoTagHotUpdateRepo,
            ["forceCheckAssetRef"] = forceCheckAssetRef,
            ["useScriptProfile"] = useScriptProfile,
            ["useMinBuild"] = useMinBuild,
            ["_protoSourcePath"] = _protoSourcePath,
            ["_buildToolPath"] = _buildToolPath,
            ["_protoGenPath"] = _protoGenPath,
            ["_protoGenInternal"] = _protoGenInternal,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).ReplaceLineEndings("\n");
    }

    private void SetBuild<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        instance = null;
        OnValueChange?.Invoke();
    }

    private void SetGenerator<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        OnValueChange?.Invoke();
    }

    private static void Read<T>(JsonObject root, string key, ref T field)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node == null) return;
        try
        {
            field = node.GetValue<T>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new FormatException($"EngineSettings: \"{key}\" must be a {typeof(T).Name}", e);
        }
    }
}
