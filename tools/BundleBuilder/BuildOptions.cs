namespace QZTools.BundleBuilder;

/// <summary>What one build reads and writes.</summary>
public sealed record BuildOptions
{
    /// <summary>The project folder, holding "Assets/BundleResources/".</summary>
    public required string ProjectDir { get; init; }

    /// <summary>Where "Bundles/", the app package, the CDN folder and "EngineSettings.json" go.</summary>
    public required string OutputDir { get; init; }

    /// <summary>Build platform name: "Android", "iOS", "Windows" or "MacOS".</summary>
    public string Platform { get; init; } = "Android";

    /// <summary>The full version text main.sub.fix of this build (CDN folder main.sub, list "version_list." + it).</summary>
    public string Version { get; init; } = "1.0.0";

    /// <summary>Files packed into the app package under "assets/" (channel, stage, gate configuration...); none when null.</summary>
    public string? AppFilesDir { get; init; }

    /// <summary>Overrides the disguise switch of the project's engine settings when set.</summary>
    public bool? BundleEncrypt { get; init; }

    /// <summary>The stage name written as the in-app file "stage"; none writes no stage file.</summary>
    public string? Stage { get; init; }

    /// <summary>
    /// A gate configuration packed as the in-app "config.json"; none for the stage "Local" writes one whose gate
    /// and CDN are the local backend's default loopback port.
    /// </summary>
    public string? GateConfigFile { get; init; }

    /// <summary>The loopback port of the gate and CDN in the configuration made for the stage "Local".</summary>
    public int LocalPort { get; init; } = StageFiles.LocalBackendPort;

    /// <summary>
    /// A PEM file of the ECDSA P-256 private key that signs the CDN's version lists (never committed). None for
    /// the stage "Local" uses (or makes) a development key in the output folder; none otherwise signs nothing.
    /// </summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>
    /// Folders laid over the project's resources in order: a file replaces the resource at the same path below
    /// "Assets/BundleResources/" or adds one (the packing rules are the project's own). None by default.
    /// </summary>
    public IReadOnlyList<string> OverlayDirs { get; init; } = [];

    /// <summary>
    /// Game code modules (built module files) packed below "DllBytes/" with their settings asset and metadata
    /// images; none packs no code.
    /// </summary>
    public IReadOnlyList<string> CodeModules { get; init; } = [];

    /// <summary>File name of the app package inside <see cref="OutputDir"/>.</summary>
    public string PackageName { get; init; } = global::Platform.Engine.PlatformProfile.DefaultAppPackageFileName;
}
