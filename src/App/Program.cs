using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Raylib;
using Platform.Tasks;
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

        // Opening the window (the GL driver's start) is the longest step before the first frame, and the profile,
        // the data folder, the editor's code and the backend's start need nothing of it: they run on the pool
        // while this thread opens the window.
        RaylibWindowHost? window = null;
        IDisposable? windowStop = null;
        Prepared prepared;
        if (options.Headless)
        {
            prepared = Prepare(options);
        }
        else
        {
            window = new RaylibWindowHost(new WindowHostOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                DefaultFrameRate = DefaultFrameRate,
            });
            var preparing = Task.Run(() => Prepare(options));
            // Signals are heard from here on: the window's start prints the first lines (the sound output's).
            windowStop = OnStopSignal(window.RequestStop);
            window.Open();
            prepared = TaskReads.WaitOnPool(preparing);
        }
        if (prepared.Error is { } prepareError)
        {
            window?.Close();
            windowStop?.Dispose();
            Console.Error.WriteLine("App: " + prepareError);
            return 1;
        }
        var profile = prepared.Profile;
        var road = prepared.Road;
        window?.SetTitle(profile.ProductName);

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

            if (window is null)
            {
                var headless = new HeadlessHost(options.Frames, DefaultFrameRate);
                using var headlessStop = OnStopSignal(headless.RequestStop);
                Console.Out.WriteLine(StartupLine(options, profile));
                return start.ExitCode(headless.Run());
            }

            Console.Out.WriteLine(StartupLine(options, profile));
            return start.ExitCode(window.Run());
        }
        finally
        {
            window?.Close();
            windowStop?.Dispose();
            start.Dispose();
            road?.Stop();
        }
    }

    /// <summary>What the run needs before its first frame: the profile and the local backend's road, or why it cannot run.</summary>
    private sealed record Prepared(PlatformProfile Profile, LocalRoad? Road, string? Error);

    // Any thread: nothing here touches the engine loop or the window.
    private static Prepared Prepare(AppOptions options)
    {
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
                return new Prepared(profile, null, $"cannot use the data folder {profile.PersistentDataPath}: {e.Message}");
            }
        }
        Application.Configure(profile);
        if (options.Editor)
        {
            if (EditorCode.Load(baseDirectory, out var codeError) == 0) return new Prepared(profile, null, codeError);
            // An editor reads the project's files below its folder, wherever the App was started, through its asset database.
            QZEngine.Runtime.Utils.Common.EngineIOUtils.ProjectRoot = projectFolder;
            QZEngine.Runtime.UniBundles.ProjectAssetDatabase.Install();
        }

        var road = LocalRoad.Begin(installDirectory, profile.PersistentDataPath, profile);
        if (road is not null) WebRequestTransport.HoldSendsUntil(road.Ready);
        return new Prepared(profile, road, null);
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
