using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Raylib;

namespace QZApplication.App;

internal static class Program
{
    /// <summary>Frame rate while the engine asks for none (a target frame rate of -1).</summary>
    private const int DefaultFrameRate = 60;

    private static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out var error))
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
        var profile = AppProfiles.Create(options, installDirectory, AppProfiles.DefaultProjectFolder(baseDirectory), AppProfiles.DefaultDataRoot());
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

        var road = LocalRoad.Begin(options, installDirectory, profile.PersistentDataPath, out var roadError);
        if (roadError != null)
        {
            Console.Error.WriteLine("App: " + roadError);
            return 1;
        }

        var start = new FirstSceneStart(road);
        try
        {
            EngineLoop.Initialize();
            BuiltInResources.Register();
            using var watch = new StartupWatch(options.Timings, options.GameFrames);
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
