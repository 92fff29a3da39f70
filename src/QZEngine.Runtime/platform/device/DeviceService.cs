/*
 * Answers device, platform and path questions by forwarding to the engine's static classes, mostly
 * with a fresh read on each call. The constructor sets up the Android bridge once per process,
 * then resolves the document folder, build platform name and in-app folder into static fields that
 * the getters return. The packaged-file members build on the in-app folder, or on the
 * packaged-asset helpers on Android, after a path check that logs refusals. Constructing an
 * instance must come first, since the three names are only placeholders until then.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.IO;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The device service over the engine's platform profile. The names (document and in-app folders, build
/// platform name) are process-wide and filled at construction; the Android bridge is set up by the first
/// construction. Main thread, like the engine calls behind it.
/// </summary>
public sealed partial class DeviceService : IDeviceService
{
    private const string InitLine = "=======DeviceInfo  Init=================";

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>
    /// Set only after the bridge setup returns, so a construction that throws there leaves it false
    /// and the next one tries again.
    /// </summary>
    private static bool inited;
    /// <summary>
    /// Each construction writes the three names again, so all instances share the values of the
    /// latest one.
    /// </summary>
    private static string _documentPath = string.Empty;
    private static string _buildPlatformName = "Windows";
    private static string _inAppPath = string.Empty;

    /// <summary>
    /// Keys must match the engine's language names exactly, including case, because the comparer is
    /// ordinal. The codes are the shell's own and not always ISO 639 ones: Japanese is "jp" here.
    /// The "Unknown" entry must stay, as GetLanguageCode indexes it directly for its fallback.
    /// </summary>
    private static readonly Dictionary<string, string> _languageDic = new(StringComparer.Ordinal)
    {
        ["Afrikaans"] = "af", ["Arabic"] = "ar", ["Basque"] = "eu", ["Belarusian"] = "be", ["Bulgarian"] = "bg",
        ["Catalan"] = "ca", ["Chinese"] = "cn", ["Czech"] = "cs", ["Danish"] = "da", ["Dutch"] = "nl",
        ["English"] = "en", ["Estonian"] = "et", ["Faroese"] = "fo", ["Finnish"] = "fi", ["French"] = "fr",
        ["German"] = "gr", ["Greek"] = "el", ["Hebrew"] = "he", ["Hungarian"] = "hu", ["Icelandic"] = "is",
        ["Indonesian"] = "bi", ["Italian"] = "it", ["Japanese"] = "jp", ["Korean"] = "kr", ["Latvian"] = "lv",
        ["Lithuanian"] = "lt", ["Norwegian"] = "nb", ["Polish"] = "pl", ["Portuguese"] = "pt", ["Romanian"] = "ro",
        ["Russian"] = "ru", ["SerboCroatian"] = "hbs", ["Slovak"] = "sk", ["Slovenian"] = "sl", ["Spanish"] = "es",
        ["Swedish"] = "sv", ["Thai"] = "th", ["Turkish"] = "tr", ["Ukrainian"] = "uk", ["Vietnamese"] = "vi",
        ["ChineseSimplified"] = "cn", ["ChineseTraditional"] = "tw", ["Unknown"] = "en",
    };
#pragma warning restore IDE1006

    private readonly IQZLogger _logger;

    /// <summary>Fails with "Assert Failed! " on a platform or editor build target the shell does not support.</summary>
    public DeviceService([FromKeyedServices(LoggerKeys.Default)] IQZLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        _logger = logger;
        if (!inited)
        {
            EngineDebug.Log(InitLine);
            if (IsAndroidPlayer) _ = InitAndroidBridge();
            inited = true;
        }

        // The trailing "/" is part of the contract: GetFullPath joins root and relative path with
        // no separator of its own.
        _documentPath = Application.PersistentDataPath + "/";
        _buildPlatformName = ResolveBuildPlatformName();
        _inAppPath = ResolveInAppPath();
    }

    /// <summary>The system-language table: engine name to the shell's code, in the shell's order.</summary>
    public static IReadOnlyDictionary<string, string> LanguageTable => _languageDic;

    /// <summary>
    /// Held per instance and untouched by ResetForTests, unlike the static Country below.
    /// </summary>
    public bool IsWhiteDevice { get; set; }

    /// <summary>The country the gate saw for this device at the last update check; none before. Process-wide, left for the game code.</summary>
    public static string? Country { get; set; }

    public int ScreenHeight => Screen.Height;

    public int ScreenWidth => Screen.Width;

    private static bool IsAndroidPlayer => Application.Platform == RuntimePlatform.Android;

    public string GetOSVersion() => SystemInfo.OperatingSystem;

    /// <summary>
    /// Only the two mobile names are spelled out here; another platform gives its enum name, so a
    /// Windows editor answers "WindowsEditor".
    /// </summary>
    public string GetDeviceOS() => Application.Platform switch
    {
        RuntimePlatform.IOS => "iOS",
        RuntimePlatform.Android => "Android",
        var other => other.ToString(),
    };

    public bool IsEmulator()
    {
        // The editor test comes first, so the platform checks below run only in players. Platforms
        // other than Android and iOS fall to the last arm, so a desktop player also counts as an
        // emulator.
        if (Application.IsEditor) return true;
        return Application.Platform switch
        {
            RuntimePlatform.Android => IsAndroidEmulator(),
            RuntimePlatform.IOS => DeviceFacilities.IOSDeviceGeneration().StartsWith("Simulator", StringComparison.Ordinal),
            _ => true,
        };
    }

    public bool IsAstcAvailable()
    {
        // One supported block size is enough: the loop stops at the first hit and answers false
        // only after all six formats fail.
        foreach (var format in (ReadOnlySpan<TextureFormat>)[TextureFormat.Astc4x4, TextureFormat.Astc5x5, TextureFormat.Astc6x6,
                     TextureFormat.Astc8x8, TextureFormat.Astc10x10, TextureFormat.Astc12x12])
        {
            if (SystemInfo.SupportsTextureFormat(format)) return true;
        }
        return false;
    }

    public string GetIDFA() => string.Empty;

    public string GetIDFV() => string.Empty;

    public string GetGraphicsDeviceVersion() => SystemInfo.GraphicsDeviceVersion;

    public string GetCountry() => IsAndroidPlayer ? GetAndroidCountry() : SystemRegion();

    public bool IsWindowsEditor() => Application.Platform == RuntimePlatform.WindowsEditor;

    public bool IsMacOSXEditor() => Application.Platform == RuntimePlatform.MacEditor;

    public bool IsAndroidPlatform() => IsAndroidPlayer;

    public bool IsIOSPlatform() => Application.Platform == RuntimePlatform.IOS;

    public bool IsWifi() => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public string GetLanguage() => Application.SystemLanguage;

    /// <summary>
    /// A name missing from the table takes the "Unknown" entry, so an unlisted language gives "en"
    /// rather than an exception.
    /// </summary>
    public string GetLanguageCode() => _languageDic.TryGetValue(GetLanguage(), out var code) ? code : _languageDic["Unknown"];

    public string GetUdid() => SystemInfo.DeviceUniqueIdentifier;

    /// <summary>
    /// The invariant culture keeps the text independent of the user's number settings, so 8192 is
    /// always "8192".
    /// </summary>
    public string GetDeviceMemory() => SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture);

    public int GetSystemInfoProcessorFrequency() => SystemInfo.ProcessorFrequency;

    public int GetProcessorCount() => SystemInfo.ProcessorCount;

    public string GetGraphicsDeviceName() => SystemInfo.GraphicsDeviceName;

    public string GetDeviceMode() => SystemInfo.DeviceModel;

    public void SetMultiTouchEnabled(bool enabled) => Input.MultiTouchEnabled = enabled;

    public void GetDeviceAdId(Action<string>? callback)
    {
        if (callback is null) return;
        // Only the identifier is passed on; the other two values the engine reports are dropped.
        DeviceFacilities.RequestAdvertisingIdentifier((id, _, _) => callback(id));
    }

    public void CleanPlayerData() => PlayerPrefs.DeleteAll();

    public string GetPlayerData(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    public void SetPlayerData(string key, string value) => PlayerPrefs.SetString(key, value);

    public void DeletePlayerData(string key) => PlayerPrefs.DeleteKey(key);

    public string? GetLocalIP(int family)
    {
        // Tested before the editor check, so a request for IPv6 without system support gives null
        // on every platform, while other requests outside an editor give "".
        if (family == 1 && !Socket.OSSupportsIPv6) return null;
        var result = string.Empty;
        if (!this.IsEditor()) return result;

        // A family other than 0 or 1 maps to Unknown, which is meant to match no interface address
        // and so leaves the result empty.
        var wanted = family switch
        {
            0 => AddressFamily.InterNetwork,
            1 => AddressFamily.InterNetworkV6,
            _ => AddressFamily.Unknown,
        };
        foreach (var item in NetworkInterface.GetAllNetworkInterfaces())
        {
            var kind = item.NetworkInterfaceType;
            if (kind is not (NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.Ethernet) || item.OperationalStatus != OperationalStatus.Up) continue;
            foreach (var address in item.GetIPProperties().UnicastAddresses)
            {
                if (address.Address.AddressFamily == wanted) result = address.Address.ToString();
            }
        }
        return result;
    }

    public void InitCalendar()
    {
        // The current directory is known only at run time, so a trimmer cannot prove the code
        // below unreachable. A real one is a full path and never equals this text, so the method
        // returns here. A constant condition would defeat the purpose.
        if (Environment.CurrentDirectory != "_never_POSSIBLE_") return;
        // Keeps the calendar types referenced so that trimming cannot drop them.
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
    }

    public string GetBuildPlatformName() => _buildPlatformName;

    public string GetDocumentPath() => _documentPath;

    public string GetInAppPath() => _inAppPath;

    /// <summary>
    /// Whether a file packed into the app exists: the packaged-asset helper on an Android player, a file test
    /// under the in-app folder elsewhere. An unsafe relative name is refused (warning) as missing.
    /// </summary>
    public bool IsAndroidAssetExist(string path)
    {
        if (!IsSafeAssetPath(path)) return false;
        if (IsAndroidPlayer) return PackagedAssetExists(path);
        // Resolving under the in-app folder is a second test after the name check; when it fails
        // the file counts as missing, with no warning logged.
        return PathSafety.TryResolve(_inAppPath, path, out var full) && File.Exists(full);
    }

    /// <summary>The bytes of a file packed into the app, or null when it is missing or the name is unsafe.</summary>
    public byte[]? GetAndroidAssetBytes(string path)
    {
        if (!IsSafeAssetPath(path)) return null;
        if (IsAndroidPlayer) return PackagedAssetBytes(path);
        // The existence test turns a missing file into null, but a read error, or a removal
        // between test and read, still reaches the caller as an exception.
        return PathSafety.TryResolve(_inAppPath, path, out var full) && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    public string GetPackageName() => Application.Identifier;

    public DevicePerformanceLevel GetPerformanceLevel() => DevicePerformanceLevel.MID;

    public void UpdateFrameRate(DevicePerformanceLevel level) { }

    /// <summary>
    /// Null becomes the empty text, so passing it clears the clipboard text.
    /// </summary>
    public void CopyToSystemBuffer(string text) => Clipboard.Text = text ?? string.Empty;

    /// <summary>Forgets the process-wide bridge and names, for tests.</summary>
    internal static void ResetForTests()
    {
        Country = null;
        // Clearing this makes the next construction run the bridge setup again, which matches the
        // bridge reset at the end.
        inited = false;
        _documentPath = string.Empty;
        _buildPlatformName = "Windows";
        _inAppPath = string.Empty;
        ResetAndroidBridge();
    }

    /// <summary>
    /// The name check shared by both packaged-file members; it runs before the Android branch so
    /// that the packaged-asset helpers see only accepted names.
    /// </summary>
    private bool IsSafeAssetPath(string? path)
    {
        if (PathSafety.IsSafeRelativePath(path)) return true;
        _logger.Warning("[DeviceService] unsafe packaged file path refused: {0}", path);
        return false;
    }

    private string ResolveBuildPlatformName()
    {
        if (Application.IsEditor)
        {
            // In an editor the name follows the selected build target, not the machine: a macOS
            // editor targeting Android gives "Android", while ResolveInAppPath still picks the
            // macOS streaming folder.
            return Application.Profile.EditorBuildTarget switch
            {
                "StandaloneOSX" => "MacOS",
                "Android" => "Android",
                "iOS" => "iOS",
                "StandaloneWindows" or "StandaloneWindows64" => "Windows",
                var target => throw AssertFailed("unsupported editor build target " + target),
            };
        }
        return Application.Platform switch
        {
            RuntimePlatform.MacPlayer => "MacOS",
            RuntimePlatform.WindowsPlayer => "Windows",
            RuntimePlatform.IOS => "iOS",
            RuntimePlatform.Android => "Android",
            var platform => throw AssertFailed("unsupported platform " + platform),
        };
    }

    private string ResolveInAppPath() => Application.Platform switch
    {
        RuntimePlatform.MacEditor or RuntimePlatform.MacPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor
            => Application.StreamingAssetsPath.Replace('\\', '/') + "/",
        RuntimePlatform.IOS => Application.StreamingAssetsPath + "/",
        RuntimePlatform.Android => Application.DataPath + "!/assets/",
        var platform => throw AssertFailed("unsupported platform " + platform),
    };

    // The region of the operating system's culture: the start-up switches the thread culture to the
    // invariant one, whose region is not a country.
    private static string SystemRegion()
    {
        var culture = CultureInfo.InstalledUICulture;
        // A neutral culture names a language without a country, so it is widened first: "en"
        // becomes "en-US", whose region is "US".
        if (culture.IsNeutralCulture && !string.IsNullOrEmpty(culture.Name)) culture = CultureInfo.CreateSpecificCulture(culture.Name);
        // The invariant culture has an empty name and no country, so it ends here with "".
        if (string.IsNullOrEmpty(culture.Name)) return string.Empty;
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            // A culture name that RegionInfo cannot map to a region counts as an unknown country.
            return string.Empty;
        }
    }

    // The reason on its own line, then the assertion failure of the debugger's form: "Assert Failed! " logged and thrown.
    private Exception AssertFailed(string reason)
    {
        // The exception is returned, not thrown, so that callers can write it as a throw
        // expression inside a switch arm. The thrown text is only the fixed one; the reason
        // appears in the log alone.
        const string Text = "Assert Failed! ";
        _logger.Error("[DeviceService] " + reason);
        _logger.Error(Text);
        return new Exception(Text);
    }
}
