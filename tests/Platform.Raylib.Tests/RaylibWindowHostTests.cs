using Platform.Engine;
using Platform.Rendering;
using QZShell.Tests;
using StbImageSharp;

namespace Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class RaylibWindowHostTests
{
    private sealed class QuarterFill : IFrameRenderer
    {
        public int Order => 0;

        public int Frames;

        public (int Width, int Height) SurfaceSize;

        public void Render(IDrawSurface surface)
        {
            Frames++;
            SurfaceSize = (surface.Width, surface.Height);
            surface.FillRect(0, 0, surface.Width / 2f, surface.Height / 2f, new RenderColor(250, 20, 10));
        }
    }

    private sealed class Recorder : ScriptBehaviour
    {
        public static readonly List<string> Calls = new();

        protected override void Update() => Calls.Add("update");

        protected override void OnApplicationQuit() => Calls.Add("quit");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [WindowFact]
    public void Frames_tick_the_engine_draw_at_the_render_interval_scaled_into_the_window_and_close_with_quit_then_destroy()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        var folder = Directory.CreateTempSubdirectory("qz-raylib-");
        var renderer = new QuarterFill();
        try
        {
            EngineLoop.ResetForTests();
            Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(folder.FullName, "app.zip"), folder.FullName));
            Screen.SetResolution(1000, 2000, false);
            FrameRenderers.Reset();
            FrameRenderers.Register(renderer);
            EngineLoop.Initialize();
            // Every second frame is drawn; the last one always is, for its screenshot.
            EngineLoop.RenderFrameInterval = 2;
            Recorder.Calls.Clear();
            new GameObject("recorder").AddComponent<Recorder>();
            var path = Path.Combine(folder.FullName, "frame.png");
            var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = 3, ScreenshotPath = path });

            Assert.Equal(0, host.Run());

            Assert.Equal(3, host.FramesRun);
            Assert.Equal(2, renderer.Frames);
            // One engine frame per drawn frame; closing delivers quit before destroy.
            Assert.Equal(new[] { "update", "update", "update", "quit", "destroy" }, Recorder.Calls);
            Assert.False(EngineLoop.IsRunning);
            Assert.Equal((1000, 2000), renderer.SurfaceSize);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(host.WindowSize, (image.Width, image.Height));
            if (VirtualDisplay.OwnsServer)
                Assert.Equal(ScreenViewport.WindowSizeFor(1000, 2000, VirtualDisplay.XvfbWidth, VirtualDisplay.XvfbHeight), host.WindowSize);

            // The top-left quarter of the screen is the top-left quarter of the window, the rest is clear.
            var (w, h) = (image.Width, image.Height);
            AssertPixel(image, w / 4, h / 4, new RenderColor(250, 20, 10));
            AssertPixel(image, w / 2 - 3, h / 2 - 3, new RenderColor(250, 20, 10));
            AssertPixel(image, w / 2 + 3, h / 4, FrameRenderers.DefaultClearColor);
            AssertPixel(image, w / 4, h / 2 + 3, FrameRenderers.DefaultClearColor);
            AssertPixel(image, w - 1, h - 1, FrameRenderers.DefaultClearColor);
        }
        finally
        {
            FrameRenderers.Reset();
            EngineLoop.ResetForTests();
            folder.Delete(recursive: true);
        }
    }

    private static void AssertPixel(ImageResult image, int x, int y, RenderColor expected)
    {
        var i = (y * image.Width + x) * 4;
        var actual = new RenderColor(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        Assert.True(expected == actual, $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }
}
