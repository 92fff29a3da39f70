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
        var profile = AppProfiles.Create(options, baseDirectory, AppProfiles.DefaultProjectFolder(baseDirectory), AppProfiles.DefaultDataRoot());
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

        EngineLoop.Initialize();
        BuiltInResources.Register();
        FirstScene.Load();

        if (options.Headless)
        {
            var headless = new HeadlessHost(options.Frames, DefaultFrameRate);
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; headless.RequestStop(); };
            return headless.Run();
        }

        var window = new RaylibWindowHost(new WindowHostOptions
        {
            Title = profile.ProductName,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            DefaultFrameRate = DefaultFrameRate,
        });
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; window.RequestStop(); };
        return window.Run();
    }
}
