namespace Platform.Engine;

/// <summary>
/// What the app claims to be: platform, editor or player, its folders and its identity. The desktop build
/// claims an Android player by default; tests pick any profile with <see cref="For"/> and <c>with</c>.
/// Paths use "/" separators.
/// </summary>
public sealed record PlatformProfile
{
    /// <summary>File name of the app package next to the executable in the default profile.</summary>
    public const string DefaultAppPackageFileName = "app-package.zip";

    public required RuntimePlatform Platform { get; init; }

    /// <summary>Writable folder that survives app updates (player preferences, downloads, logs).</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>Read-only folder of in-app files; on an Android player "jar:file://" + package + "!/assets".</summary>
    public required string StreamingAssetsPath { get; init; }

    /// <summary>The app's data folder; on an Android player the app package file.</summary>
    public required string DataPath { get; init; }

    public required string TemporaryCachePath { get; init; }

    /// <summary>The zip app package read by the packaged-asset helper (Android players), else null.</summary>
    public string? AppPackagePath { get; init; }

    /// <summary>In an editor: the build target it works for ("Android", "iOS", "StandaloneWindows64", "StandaloneOSX").</summary>
    public string EditorBuildTarget { get; init; } = "Android";

    public string Version { get; init; } = "1.0.0";

    public string Identifier { get; init; } = "com.qz.shell";

    public string ProductName { get; init; } = "QZShell";

    public string CompanyName { get; init; } = "QZ";

    /// <summary>The engine's version text (its UTF-8 length matters to bundle files).</summary>
    public string EngineVersion { get; init; } = Bundles.EngineVersion.Text;

    public bool IsDebugBuild { get; init; } = true;

    /// <summary>The system language in the engine's naming ("English", "ChineseSimplified", ...).</summary>
    public string SystemLanguage { get; init; } = "English";

    public NetworkReachability InternetReachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public string DeviceModel { get; init; } = "QZ Desktop Phone";

    public string DeviceName { get; init; } = Environment.MachineName;

    /// <summary>A stable id of the device (a hash of the machine name unless set).</summary>
    public string DeviceUniqueIdentifier { get; init; } = StableId(Environment.MachineName);

    public string OperatingSystem { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public int SystemMemorySize { get; init; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public int ProcessorCount { get; init; } = Environment.ProcessorCount;

    public int ProcessorFrequency { get; init; } = 2400;

    public string GraphicsDeviceName { get; init; } = "QZ Software GPU";

    public string GraphicsDeviceVersion { get; init; } = "OpenGL ES 3.2";

    public int GraphicsDeviceVendorId { get; init; } = 0x5143;

    public int GraphicsMemorySize { get; init; } = 2048;

    /// <summary>
    /// The texture formats the graphics device samples; null for the platform's usual set: the uncompressed
    /// formats everywhere, ETC2 and ASTC on phones, DXT on desktops.
    /// </summary>
    public IReadOnlyList<TextureFormat>? SupportedTextureFormats { get; init; }

    /// <summary>Whether the graphics device draws instanced meshes.</summary>
    public bool SupportsInstancing { get; init; } = true;

    public bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.MacEditor or RuntimePlatform.LinuxEditor;

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IOS;

    /// <summary>
    /// A profile of <paramref name="platform"/>. <paramref name="installRoot"/> is the app package file for
    /// an Android player, the install folder for other players and the project folder for editors;
    /// <paramref name="dataRoot"/> holds the persistent ("files") and cache ("cache") folders.
    /// </summary>
    public static PlatformProfile For(RuntimePlatform platform, string installRoot, string dataRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(installRoot);
        ArgumentException.ThrowIfNullOrEmpty(dataRoot);
        var install = Slashes(Path.GetFullPath(installRoot)).TrimEnd('/');
        var data = Slashes(Path.GetFullPath(dataRoot)).TrimEnd('/');
        var persistent = data + "/files";
        var cache = data + "/cache";
        return platform switch
        {
            RuntimePlatform.Android => new PlatformProfile
            {
                Platform = platform, DataPath = install, AppPackagePath = install,
                StreamingAssetsPath = "jar:file://" + install + "!/assets",
                PersistentDataPath = persistent, TemporaryCachePath = cache,
            },
            RuntimePlatform.IOS => new PlatformProfile
            {
                Platform = platform, DataPath = install + "/Data",
                StreamingAssetsPath = install + "/Data/Raw",
                PersistentDataPath = persistent, TemporaryCachePath = cache,
            },
            RuntimePlatform.MacPlayer => new PlatformProfile
            {
                Platform = platform, DataPath = install + "/Contents",
                StreamingAssetsPath = install + "/Contents/Resources/Data/StreamingAssets",
                PersistentDataPath = persistent, TemporaryCachePath = cache,
            },
            RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer => new PlatformProfile
            {
                Platform = platform, DataPath = install + "/QZShell_Data",
                StreamingAssetsPath = install + "/QZShell_Data/StreamingAssets",
                PersistentDataPath = persistent, TemporaryCachePath = cache,
            },
            _ => new PlatformProfile
            {
                Platform = platform, DataPath = install + "/Assets",
                StreamingAssetsPath = install + "/Assets/StreamingAssets",
                PersistentDataPath = persistent, TemporaryCachePath = cache,
            },
        };
    }

    /// <summary>An Android player whose package is <paramref name="appPackagePath"/>.</summary>
    public static PlatformProfile AndroidPlayer(string appPackagePath, string dataRoot) => For(RuntimePlatform.Android, appPackagePath, dataRoot);

    /// <summary>The profile in force until a host configures one: an Android player next to the executable.</summary>
    public static PlatformProfile CreateDefault() => AndroidPlayer(
        Path.Combine(AppContext.BaseDirectory, DefaultAppPackageFileName),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "QZShell"));

    /// <summary>Whether <see cref="SupportedTextureFormats"/> (or the platform's usual set) holds <paramref name="format"/>.</summary>
    public bool SupportsTextureFormat(TextureFormat format)
    {
        var formats = SupportedTextureFormats;
        if (formats is not null)
        {
            for (var i = 0; i < formats.Count; i++)
                if (formats[i] == format) return true;
            return false;
        }
        return format switch
        {
            TextureFormat.Alpha8 or TextureFormat.Rgb24 or TextureFormat.Rgba32 or TextureFormat.Rgb565 or TextureFormat.Rgba4444 => true,
            TextureFormat.Dxt1 or TextureFormat.Dxt5 => !IsMobilePlatform,
            _ => IsMobilePlatform,
        };
    }

    /// <summary>The build platform name used for bundle folders: "Android", "iOS", "Windows", "MacOS" or "Linux".</summary>
    public string BuildPlatformName => IsEditor
        ? EditorBuildTarget switch
        {
            "StandaloneOSX" => "MacOS",
            "StandaloneWindows" or "StandaloneWindows64" => "Windows",
            "StandaloneLinux64" => "Linux",
            var other => other,
        }
        : Platform switch
        {
            RuntimePlatform.Android => "Android",
            RuntimePlatform.IOS => "iOS",
            RuntimePlatform.WindowsPlayer => "Windows",
            RuntimePlatform.MacPlayer => "MacOS",
            _ => "Linux",
        };

    private static string Slashes(string path) => path.Replace('\\', '/');

    private static string StableId(string seed)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("qzshell-device:" + seed));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
