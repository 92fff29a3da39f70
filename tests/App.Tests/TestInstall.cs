using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;

namespace App.Tests;

/// <summary>
/// The App's install for the tests, built once per run as the App's own build makes it (the sample game's 1.0.0
/// as the app package, its 1.0.1 as "local-cdn/", one development key) but with the stage "Local" on a free
/// loopback port, so runs of the tests in other checkouts on the machine never meet this run's backend. The same two
/// versions for an iOS player lie in its in-app folder "Data/Raw/" and beside Android's in the CDN folder, and an
/// editor's project (the sample's resources with in-app files of that port) lies beside the install.
/// </summary>
internal static class TestInstall
{
    private static readonly Lazy<(string Folder, int Port, string Project)> s_install = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder of "app-package.zip" and "local-cdn/", given to the App with "--install".</summary>
    public static string Folder => s_install.Value.Folder;

    /// <summary>The port of the stage "Local" in the install's app package.</summary>
    public static int Port => s_install.Value.Port;

    /// <summary>The project of an editor run, given to the App with "--project": its stage "Local" is on <see cref="Port"/>.</summary>
    public static string EditorProject => s_install.Value.Project;

    private static (string, int, string) Build()
    {
        var root = Directory.CreateTempSubdirectory("qz-app-install-").FullName;
        var port = FreePort();
        var module = Path.Combine(AppContext.BaseDirectory, "QZGame.Runtime.Booststrap.dll");
        var netModule = Path.Combine(AppContext.BaseDirectory, "QZGame.Net.dll");
        var overlay = Path.Combine(root, "overlay", "config");
        Directory.CreateDirectory(overlay);
        File.WriteAllText(Path.Combine(overlay, "welcome.txt"), "Release 1.0.1, brought by the hot update.");
        var log = new QZLogger(LoggerKeys.BuildBundle, new LogService(), LogLevel.Warning, null);
        var options = new BuildOptions
        {
            ProjectDir = BundleProject.SampleProject, OutputDir = Path.Combine(root, "1.0.0"), Version = "1.0.0",
            Stage = StageFiles.LocalStage, LocalPort = port, CodeModules = [netModule, module],
        };
        var first = new BundleBuild(options, log).Run();
        var second = options with
        {
            OutputDir = Path.Combine(root, "1.0.1"),
            Version = "1.0.1",
            OverlayDirs = [Path.GetDirectoryName(overlay)!],
            SigningKeyFile = Path.Combine(root, "1.0.0", StageFiles.DevelopmentKeyFile),
        };
        new BundleBuild(second, log).Run();
        var key = Path.Combine(root, "1.0.0", StageFiles.DevelopmentKeyFile);
        var iosFirst = new BundleBuild(options with { Platform = "iOS", OutputDir = Path.Combine(root, "ios-1.0.0"), SigningKeyFile = key }, log).Run();
        new BundleBuild(second with { Platform = "iOS", OutputDir = Path.Combine(root, "ios-1.0.1") }, log).Run();

        var install = Path.Combine(root, "install");
        Directory.CreateDirectory(install);
        File.Copy(first.PackagePath, Path.Combine(install, "app-package.zip"));
        Directory.Move(Path.Combine(root, "1.0.1", "cdn"), Path.Combine(install, "local-cdn"));
        Directory.Move(Path.Combine(root, "ios-1.0.1", "cdn", "1.0", "Bundles", "iOS"), Path.Combine(install, "local-cdn", "1.0", "Bundles", "iOS"));
        ZipFile.ExtractToDirectory(iosFirst.PackagePath, Path.Combine(root, "ios-package"));
        Directory.CreateDirectory(Path.Combine(install, "Data"));
        Directory.Move(Path.Combine(root, "ios-package", "assets"), Path.Combine(install, "Data", "Raw"));

        var project = Path.Combine(root, "editor-project");
        var inApp = Directory.CreateDirectory(Path.Combine(project, "Assets", "StreamingAssets")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(project, "Assets", "BundleResources"), Path.Combine(BundleProject.SampleProject, "Assets", "BundleResources"));
        File.WriteAllText(Path.Combine(inApp, "stage"), StageFiles.LocalStage);
        File.WriteAllText(Path.Combine(inApp, "config.json"), StageFiles.LocalConfig(port).ToJsonString());
        return (install, port, project);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
