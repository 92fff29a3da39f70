using Platform.Engine;
using Platform.Raylib;

namespace QZApplication.App;

internal static class Program
{
    /// <summary>Frame rate of the headless clock while the engine asks for none.</summary>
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

        EngineLoop.Initialize();

        if (options.Headless)
        {
            var headless = new HeadlessHost(options.Frames, DefaultFrameRate);
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; headless.RequestStop(); };
            return headless.Run();
        }

        var window = new RaylibWindowHost(new WindowHostOptions
        {
            Title = "QZShell",
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            DefaultFrameRate = DefaultFrameRate,
        });
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; window.RequestStop(); };
        return window.Run();
    }
}
