using System.Net;
using System.Net.Sockets;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;

namespace App.Tests;

/// <summary>
/// The App's install for the tests, built once per run as the App's own build makes it (the sample game's 1.0.0
/// as the app package, its 1.0.1 as "local-cdn/", one development key) but with the stage "Local" on a free
/// loopback port, so runs of the tests in other checkouts on the machine never meet this run's backend.
/// </summary>
internal static class TestInstall
{
    private static readonly Lazy<(string Folder, int Port)> s_install = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder of "app-package.zip" and "local-cdn/", given to the App with "--install".</summary>
    public static string Folder => s_install.Value.Folder;

    /// <summary>The port of the stage "Local" in the install's app package.</summary>
    public static int Port => s_install.Value.Port;

    private static (string, int) Build()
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

        var install = Path.Combine(root, "install");
        Directory.CreateDirectory(install);
        File.Copy(first.PackagePath, Path.Combine(install, "app-package.zip"));
        Directory.Move(Path.Combine(root, "1.0.1", "cdn"), Path.Combine(install, "local-cdn"));
        return (install, port);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
