/*
 * Draws a small UI package in a real window and operates it with X pointer and key events. The
 * package and its texture are registered as resources, its Main component is shown in a window,
 * and a script component sends input at chosen frames while the host runs. After Run returns, the
 * test checks the click count, the typed text and the pixels of the last screenshot. Layout, input
 * and sampling share one coordinate system, 540x960 from the top left, which is mapped to the
 * window or the image only at the last step.
 */
using System.Text;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using QZShell.Tests;
using StbImageSharp;

namespace Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class ToolkitWindowTests
{
    /// <summary>
    /// Main is as large as the configured screen, so the x and y values here are the ones the test
    /// clicks and samples. Moving or resizing an item means changing those numbers too. The clip
    /// item holds a child three times its own width to show that overflow is cut off.
    /// </summary>
    private const string Package = """
        { "format": 1, "id": "w", "name": "W", "items": [
          { "id": "red", "name": "Red", "type": "image", "width": 8, "height": 8, "file": "red.png" },
          { "id": "btn", "name": "Btn", "type": "component", "extension": "button", "width": 200, "height": 80,
            "children": [ { "id": "bg", "name": "bg", "type": "graph", "width": 200, "height": 80, "properties": { "fill": "#2040e0" } } ] },
          { "id": "bar", "name": "Bar", "type": "component", "extension": "progress", "width": 400, "height": 40,
            "children": [
              { "id": "bg", "name": "bg", "type": "graph", "width": 400, "height": 40, "properties": { "fill": "#000000" } },
              { "id": "bar", "name": "bar", "type": "graph", "width": 400, "height": 40, "properties": { "fill": "#00e000" } } ] },
          { "id": "clip", "name": "Clip", "type": "component", "width": 100, "height": 100, "properties": { "overflow": "hidden" },
            "children": [ { "id": "y", "name": "wide", "type": "graph", "width": 300, "height": 100, "properties": { "fill": "#f0f000" } } ] },
          { "id": "main", "name": "Main", "type": "component", "width": 540, "height": 960, "children": [
            { "id": "bg", "name": "bg", "type": "graph", "width": 540, "height": 960, "properties": { "fill": "#202020" } },
            { "id": "title", "name": "title", "type": "text", "x": 20, "y": 20, "width": 400, "height": 60, "properties": { "text": "Hello UI", "fontSize": 40, "color": "#ffffff" } },
            { "id": "img", "name": "img", "type": "image", "x": 20, "y": 100, "width": 100, "height": 100, "properties": { "url": "ui://W/Red" } },
            { "id": "grey", "name": "grey", "type": "image", "x": 140, "y": 100, "width": 100, "height": 100, "grayed": true, "properties": { "url": "ui://W/Red" } },
            { "id": "ok", "name": "ok", "type": "button", "src": "btn", "x": 20, "y": 240 },
            { "id": "bar", "name": "bar", "type": "progress", "src": "bar", "x": 20, "y": 360, "properties": { "value": 50 } },
            { "id": "clip", "name": "clip", "type": "component", "src": "clip", "x": 20, "y": 440 },
            { "id": "input", "name": "input", "type": "input", "x": 20, "y": 600, "width": 300, "height": 50, "properties": { "fontSize": 30, "color": "#ffffff" } } ] }
        ] }
        """;

    /// <summary>Drives real X pointer and key events from inside the frames, so they arrive through the window's own input.</summary>
    private sealed class Driver : ScriptBehaviour
    {
        /// <summary>
        /// Static, because AddComponent creates the instance and the script has to be handed over
        /// from outside. It captures the host and the X connection, so the test sets it back to
        /// null when it ends.
        /// </summary>
        public static Action<int>? OnFrame;
        private int _frame;

        /// <summary>
        /// Frames count from 1. While OnFrame is null the argument is not evaluated either, so the
        /// count stands still.
        /// </summary>
        protected internal override void Update() => OnFrame?.Invoke(++_frame);
    }

    [WindowFact]
    public void A_package_is_drawn_where_its_layout_says_and_clicks_and_typing_arrive_through_the_window()
    {
        var display = VirtualDisplay.Acquire();
        VirtualDisplay.UseInThisProcess(display);
        var folder = Directory.CreateTempSubdirectory("qz-ui-window-");
        try
        {
            EngineLoop.ResetForTests();
            Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(folder.FullName, "app.zip"), folder.FullName));
            Screen.SetResolution(540, 960, false);
            FrameRenderers.Reset();
            EngineLoop.Initialize();
            // An opaque 8x8 RGBA image, 256 bytes, flat red so that stretching it to 100x100
            // leaves its colour alone.
            var red = new byte[8 * 8 * 4];
            for (var i = 0; i < red.Length; i += 4) (red[i], red[i + 1], red[i + 2], red[i + 3]) = (230, 20, 20, 255);
            // Both resources must be registered before AddPackage looks them up. The texture's
            // name joins the package path and the item's file name without its extension.
            Resources.Register("UI/W", new TextAsset("W", Encoding.UTF8.GetBytes(Package)));
            Resources.Register("UI/W_red", new Assets.Texture2D("red", 8, 8, red));
            var stage = ToolkitStage.CreateNew();
            // The reference size equals the screen resolution, so one layout unit is one screen
            // pixel.
            stage.Root.SetContentScaleFactor(540, 960);
            Assert.NotNull(ToolkitPackage.AddPackage("UI/W"));
            var main = (ToolkitComponent)ToolkitPackage.CreateObject("W", "Main")!;
            var window = new ToolkitWindow { ContentPane = main };
            window.Show();
            var clicks = 0;
            main.GetChild("ok")!.OnClick.Add(_ => clicks++);
            var input = (ToolkitTextInput)main.GetChild("input")!;

            var path = Path.Combine(folder.FullName, "ui.png");
            var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = 40, ScreenshotPath = path });
            using var x = new XTestInput(display);
            // Turns a layout point into display coordinates: first through the viewport into the
            // window, then by the window's position on the display. It asks the host at each call,
            // so it belongs inside a frame, while the window is open.
            void At(float px, float py)
            {
                var w = host.Viewport.ScreenTopLeftToWindow(px, py);
                x.MoveTo(host.WindowPosition.X + (int)w.X, host.WindowPosition.Y + (int)w.Y);
            }
            Driver.OnFrame = frame =>
            {
                // The move, the press and the release fall in different frames, so that input read
                // once per frame sees each change. (120, 280) is the button's centre, 20 + 200 / 2
                // and 240 + 80 / 2. The second click lands in the input field and has to precede
                // the typing, which needs focus. Key 'b' at frame 23 leaves 17 of the 40 frames
                // for the text to arrive.
                switch (frame)
                {
                    case 5: At(120, 280); break;
                    case 7: x.Button(true); break;
                    case 9: x.Button(false); break;
                    case 12: At(100, 625); break;
                    case 14: x.Button(true); break;
                    case 16: x.Button(false); break;
                    case 20: x.Type('a'); break;
                    case 23: x.Type('b'); break;
                }
            };
            new GameObject("driver").AddComponent<Driver>();

            Assert.Equal(0, host.Run());

            // The button counts one click although two were made: the one on the input field must
            // not reach it.
            Assert.Equal(1, clicks);
            Assert.Equal("ab", input.Text);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            // Fitted to the image's own size, so the samples below stay in layout units whatever
            // size the screenshot has.
            var viewport = ScreenViewport.Fit(540, 960, image.Width, image.Height);
            RenderColor Pixel(float px, float py)
            {
                var w = viewport.ScreenTopLeftToWindow(px, py);
                var i = ((int)w.Y * image.Width + (int)w.X) * 4;
                return new RenderColor(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
            }
            // Allows each colour channel to be off by up to 23 and ignores alpha.
            static void Near(RenderColor expected, RenderColor actual)
                => Assert.True(Math.Abs(expected.R - actual.R) < 24 && Math.Abs(expected.G - actual.G) < 24 && Math.Abs(expected.B - actual.B) < 24, "expected " + expected + ", got " + actual);

            Near(new RenderColor(32, 32, 32), Pixel(500, 900));
            Near(new RenderColor(230, 20, 20), Pixel(70, 150));
            var grey = Pixel(190, 150);
            // Grey means nearly equal channels, where the red source has 230 against 20. The lower
            // limit of 40 rules out the background, which is an even 32 and would pass the first
            // two checks.
            Assert.True(Math.Abs(grey.R - grey.G) < 8 && Math.Abs(grey.G - grey.B) < 8 && grey.R > 40, "grayed image is " + grey);
            Near(new RenderColor(32, 64, 224), Pixel(120, 280));
            // At a value of 50 the 400-wide bar is filled for 200, from x = 20 to 220: x = 100 is
            // green and x = 320 shows the black behind it.
            Near(new RenderColor(0, 224, 0), Pixel(100, 380));
            Near(new RenderColor(0, 0, 0), Pixel(320, 380));
            // The yellow child would reach x = 320 but its parent ends at 120, so x = 200 must
            // show the background.
            Near(new RenderColor(240, 240, 0), Pixel(70, 490));
            Near(new RenderColor(32, 32, 32), Pixel(200, 490));
            // Samples every second pixel of the title's left part, 100 by 30 points. Counting
            // light ones proves that text was drawn without depending on the exact glyph shapes.
            var lit = 0;
            for (var py = 20; py < 80; py += 2)
                for (var px = 20; px < 220; px += 2)
                    if (Pixel(px, py).R > 128) lit++;
            Assert.True(lit > 20, "the title's box holds " + lit + " light pixels");
        }
        finally
        {
            Driver.OnFrame = null;
            EngineLoop.ResetForTests();
            FrameRenderers.Reset();
            folder.Delete(true);
        }
    }
}
