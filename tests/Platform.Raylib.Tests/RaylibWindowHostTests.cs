using Platform.Engine;
using Platform.Rendering;
using QZShell.Tests;
using StbImageSharp;

namespace Platform.Raylib.Tests;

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

    [WindowFact]
    public void Renderers_draw_in_screen_pixels_scaled_into_the_window()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        var folder = Directory.CreateTempSubdirectory("qz-raylib-");
        var renderer = new QuarterFill();
        try
        {
            Screen.SetResolution(1000, 2000, false);
            FrameRenderers.Reset();
            FrameRenderers.Register(renderer);
            EngineLoop.Initialize();
            var path = Path.Combine(folder.FullName, "frame.png");
            var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = 3, ScreenshotPath = path });

            Assert.Equal(0, host.Run());

            Assert.Equal(3, host.FramesRun);
            Assert.Equal(3, renderer.Frames);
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
            Screen.SetResolution(1080, 1920, false);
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
