using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Raylib;
using Platform.Web;

namespace QZApplication.App;

internal static class Program
{
    /// <summary>Frame rate while the engine asks for none (a target frame rate of -1).</summary>
    private const int DefaultFrameRate = 60;

    private static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out var error) || (!options.Help && !AppOptions.IsSupported(options, out error)))
        {
            Console.Error.WriteLine("App: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.Screen is { } screen) Screen.SetResolution(screen.Width, screen.Height, false);

        var baseDirectory = AppContext.BaseDirectory;
        var installDirectory = options.InstallFolder ?? baseDirectory;
        var projectFolder = options.ProjectFolder ?? AppProfiles.DefaultProjectFolder(baseDirectory);
        var profile = AppProfiles.Create(options, installDirectory, projectFolder, AppProfiles.DefaultDataRoot());
        if (options.DataFolder != null)
        {
            try
            {
                Directory.CreateDirectory(profile.PersistentDataPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Console.Error.WriteLine($"App: cannot use the data folder {profile.PersistentDataPath}: {e.Message}");
                return 1;
            }
        }
        Application.Configure(profile);
        if (options.Editor)
        {
            if (EditorCode.Load(baseDirectory, out var codeError) == 0)
            {
                Console.Error.WriteLine("App: " + codeError);
                return 1;
            }
            // An editor reads the project's files below its folder, wherever the App was started, through its asset database.
            QZEngine.Runtime.Utils.Common.EngineIOUtils.ProjectRoot = projectFolder;
            QZEngine.Runtime.UniBundles.ProjectAssetDatabase.Install();
        }

        var road = LocalRoad.Begin(installDirectory, profile.PersistentDataPath, profile);
        if (road is not null) WebRequestTransport.HoldSendsUntil(road.Ready);

        var start = new FirstSceneStart(road);
        try
        {
            EngineLoop.Initialize();
            BuiltInResources.Register();
            using var watch = new StartupWatch(options.Timings, options.GameFrames);
            using var script = options.InputScript is { } scriptPath ? ReadScript(scriptPath, watch) : null;
            if (options.InputScript is not null && script is null) return 2;
            script?.Arm();
            using var stats = options.FrameStats ? new FrameStats(() => watch.GameEntered) : null;
            using var report = stats is null ? null : new StatsAtExit(stats);
            start.Arm();

            if (options.Headless)
            {
                var headless = new HeadlessHost(options.Frames, DefaultFrameRate);
                using var headlessStop = OnStopSignal(headless.RequestStop);
                Console.Out.WriteLine(StartupLine(options, profile));
                return start.ExitCode(headless.Run());
            }

            var window = new RaylibWindowHost(new WindowHostOptions
            {
                Title = profile.ProductName,
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                DefaultFrameRate = DefaultFrameRate,
            });
            using var windowStop = OnStopSignal(window.RequestStop);
            Console.Out.WriteLine(StartupLine(options, profile));
            return start.ExitCode(window.Run());
        }
        finally
        {
            start.Dispose();
            road?.Stop();
        }
    }

    private static InputScript? ReadScript(string path, StartupWatch watch)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("App: cannot read the input script " + path + ": " + e.Message);
            return null;
        }
        var script = InputScript.Parse(text, () => watch.GameEntered, out var error);
        if (script is null) Console.Error.WriteLine("App: " + error);
        return script;
    }

    // Prints the frame statistics when the run ends, however it ends.
    private sealed class StatsAtExit(FrameStats stats) : IDisposable
    {
        public void Dispose() => Console.Out.Write(stats.Report());
    }

    /// <summary>"QZShell 1.0.0 (profile android player, data /home/me/.local/share/QZShell)": what runs and where its files go.</summary>
    internal static string StartupLine(AppOptions options, PlatformProfile profile) =>
        profile.ProductName + " " + profile.Version + " (profile " + options.Profile + (options.Editor ? " editor" : " player") +
        (options.Headless ? ", headless" : string.Empty) + ", data " + profile.PersistentDataPath + ")";

    /// <summary>
    /// Ctrl+C (SIGINT) and SIGTERM both ask the host to stop after the current frame, so the run ends as a
    /// closed window does: quit callbacks, then destroy, then exit code 0.
    /// </summary>
    private static IDisposable OnStopSignal(Action stop)
    {
        var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
        return new Registrations(interrupt, terminate);

        void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            stop();
        }
    }

    private sealed class Registrations(PosixSignalRegistration first, PosixSignalRegistration second) : IDisposable
    {
        public void Dispose()
        {
            first.Dispose();
            second.Dispose();
        }
    }
}
