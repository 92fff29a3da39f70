using Platform.Engine;

namespace QZApplication.App;

/// <summary>The platform profile the App claims, from its command line.</summary>
internal static class AppProfiles
{
#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>
    /// Players install next to the executable (an Android player reads its app package from there); editors
    /// work on <paramref name="projectFolder"/>. <c>--data</c> replaces the persistent data folder only.
    /// </summary>
    public static PlatformProfile Create(AppOptions options, string baseDirectory, string projectFolder, string dataRoot)
    {
        PlatformProfile profile;
        if (options.Editor)
        {
            // The shell knows the Windows and macOS editors only; a Linux desktop has the macOS editor's
            // "/" paths and "file://" URLs, so it claims that one.
            var platform = options.Profile switch
            {
                "windows" => RuntimePlatform.WindowsEditor,
                "macos" => RuntimePlatform.MacEditor,
                _ => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsEditor : RuntimePlatform.MacEditor,
            };
            var buildTarget = options.Profile switch
            {
                "ios" => "iOS",
                "windows" => "StandaloneWindows64",
                "macos" => "StandaloneOSX",
                _ => "Android",
            };
            profile = PlatformProfile.For(platform, projectFolder, dataRoot) with { EditorBuildTarget = buildTarget };
        }
        else
        {
            profile = options.Profile switch
            {
                "ios" => PlatformProfile.For(RuntimePlatform.IOS, baseDirectory, dataRoot),
                "windows" => PlatformProfile.For(RuntimePlatform.WindowsPlayer, baseDirectory, dataRoot),
                "macos" => PlatformProfile.For(RuntimePlatform.MacPlayer, baseDirectory, dataRoot),
                _ => PlatformProfile.AndroidPlayer(Path.Combine(baseDirectory, PlatformProfile.DefaultAppPackageFileName), dataRoot),
            };
        }

        if (options.DataFolder != null)
            profile = profile with { PersistentDataPath = Path.GetFullPath(options.DataFolder).Replace('\\', '/').TrimEnd('/') };
        // The debug-build switch of the engine follows the App's own build: a Release build prints no debug facts.
        return profile with { IsDebugBuild = IsDebugBuild };
    }

    /// <summary>Where per-user data lives unless <c>--data</c> says otherwise.</summary>
    public static string DefaultDataRoot() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "QZShell");

    /// <summary>The project an editor run works on: the sample game of the source tree the App was built from, else the current folder.</summary>
    public static string DefaultProjectFolder(string baseDirectory)
    {
        for (var dir = new DirectoryInfo(baseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "QZShell.slnx"))) continue;
            var sample = Path.Combine(dir.FullName, "samples", "Game");
            return Directory.Exists(sample) ? sample : dir.FullName;
        }
        return Environment.CurrentDirectory;
    }
}
