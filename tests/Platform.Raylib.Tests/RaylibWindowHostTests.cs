/*
 * Runs the real window host for a few frames and checks what it ticks, what it draws and how it
 * closes. Each window test configures a 1000x2000 phone screen in a temporary folder, registers a
 * renderer that paints a quarter of it, and lets Run work through MaxFrames before anything is
 * asserted. The results are then read from the renderer, from the recorded callbacks and from PNG
 * screenshots decoded to RGBA. The engine loop and renderer registry are static, so they are reset
 * before a run and again in finally. The letterbox theory needs no window.
 */
using Platform.Engine;
using Platform.Rendering;
using QZShell.Tests;
using StbImageSharp;

namespace Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class RaylibWindowHostTests
{
    /// <summary>
    /// Fills half the width by half the height, which is a quarter of the surface, so that a
    /// picture which is flipped, shifted or wrongly scaled puts red or clear pixels in the wrong
    /// place.
    /// </summary>
    private sealed class QuarterFill : IFrameRenderer
    {
        public int Order => 0;

        /// <summary>
        /// Counts draws, not engine ticks; the two differ once the render interval is above 1.
        /// </summary>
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
        /// <summary>
        /// Static, so the list outlives the component, which is destroyed by the time the test
        /// reads it. It has to be cleared before each use.
        /// </summary>
        public static readonly List<string> Calls = new();

        protected internal override void Update() => Calls.Add("update");

        protected internal override void OnApplicationQuit() => Calls.Add("quit");

        protected internal override void OnDestroy() => Calls.Add("destroy");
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
            // The reset comes before Register so that QuarterFill starts from an empty registry;
            // another renderer could paint over the sampled pixels.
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
            // Three ticks but two draws: an interval of 2 skips one of the three frames.
            Assert.Equal(2, renderer.Frames);
            // One engine frame per drawn frame; closing delivers quit before destroy.
            Assert.Equal(new[] { "update", "update", "update", "quit", "destroy" }, Recorder.Calls);
            Assert.False(EngineLoop.IsRunning);
            Assert.Equal((1000, 2000), renderer.SurfaceSize);
            // The screenshot is the phone screen at its own resolution, whatever the window's size.
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((1000, 2000), (image.Width, image.Height));
            // The window is sized from the display, and the display's size is known only when this
            // process started the server itself.
            if (VirtualDisplay.OwnsServer)
                Assert.Equal(ScreenViewport.WindowSizeFor(1000, 2000, VirtualDisplay.XvfbWidth, VirtualDisplay.XvfbHeight), host.WindowSize);

            // The top-left quarter of the screen is red, the rest is clear.
            var (w, h) = (image.Width, image.Height);
            // On 1000x2000 the fill ends at x = 500, y = 1000. The samples at (497, 997), (503,
            // 500) and (250, 1003) sit three pixels either side of those edges, so an edge that is
            // off by more than that fails.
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

    [WindowFact]
    public void A_window_of_another_shape_shows_the_phone_screen_between_bars_of_another_colour()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        var folder = Directory.CreateTempSubdirectory("qz-raylib-");
        try
        {
            EngineLoop.ResetForTests();
            Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(folder.FullName, "app.zip"), folder.FullName));
            Screen.SetResolution(1000, 2000, false);
            FrameRenderers.Reset();
            FrameRenderers.Register(new QuarterFill());
            EngineLoop.Initialize();
            var phone = Path.Combine(folder.FullName, "phone.png");
            var window = Path.Combine(folder.FullName, "window.png");
            // 1000x2000 in 600x400: scale 0.2, the screen 200 wide from x = 200, bars on both sides.
            var host = new RaylibWindowHost(new WindowHostOptions
            {
                MaxFrames = 2,
                ScreenshotPath = phone,
                WindowScreenshotPath = window,
                FixedWindowSize = (600, 400),
            });

            Assert.Equal(0, host.Run());

            var shown = ImageResult.FromMemory(File.ReadAllBytes(window), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((600, 400), (shown.Width, shown.Height));
            var bars = RaylibWindowHost.LetterboxColor(FrameRenderers.DefaultClearColor);
            Assert.NotEqual(FrameRenderers.DefaultClearColor, bars);
            // The right bar starts at x = 400, so x = 50 and x = 590 test one bar each.
            AssertPixel(shown, 50, 200, bars);
            AssertPixel(shown, 590, 10, bars);
            // Undoing the scale and offset, window (250, 100) is phone pixel ((250 - 200) / 0.2,
            // 100 / 0.2) = (250, 500), inside the red quarter; (350, 300) is (750, 1500), outside
            // it.
            AssertPixel(shown, 250, 100, new RenderColor(250, 20, 10));
            AssertPixel(shown, 350, 300, FrameRenderers.DefaultClearColor);
            // The phone screenshot of the same run keeps 1000x2000 and has no bars: its corners
            // already show the phone's own colours.
            var screen = ImageResult.FromMemory(File.ReadAllBytes(phone), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((1000, 2000), (screen.Width, screen.Height));
            AssertPixel(screen, 10, 10, new RenderColor(250, 20, 10));
            AssertPixel(screen, 990, 1990, FrameRenderers.DefaultClearColor);
        }
        finally
        {
            FrameRenderers.Reset();
            EngineLoop.ResetForTests();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The bar is a grey of 72 or black. The last row is the collision case: a clear colour equal
    /// to the grey itself must give black, or the bars would vanish into the screen.
    /// </summary>
    [Theory]
    [InlineData(24, 28, 36, 72)]
    [InlineData(0, 0, 0, 72)]
    [InlineData(255, 255, 255, 0)]
    [InlineData(10, 200, 10, 0)]
    [InlineData(72, 72, 72, 0)]
    public void Bars_always_differ_from_the_phone_clear_colour(byte r, byte g, byte b, byte bar)
    {
        var colour = RaylibWindowHost.LetterboxColor(new RenderColor(r, g, b));
        Assert.Equal(new RenderColor(bar, bar, bar), colour);
        Assert.NotEqual(new RenderColor(r, g, b), colour);
    }

    private static void AssertPixel(ImageResult image, int x, int y, RenderColor expected)
    {
        // Rows run from the top with four bytes per pixel: in a 600-wide image, (50, 200) starts
        // at byte (200 * 600 + 50) * 4 = 480200. The match is exact in all four channels.
        var i = (y * image.Width + x) * 4;
        var actual = new RenderColor(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        Assert.True(expected == actual, $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }
}
