/*
 * Renders the loading screen for a fixed number of frames and judges the saved screenshot by
 * sampled colours. A test attaches the process to the virtual display, opens the screen and runs a
 * host, and Shot then translates screen positions of the 1080 x 1920 layout into image pixels. The
 * click test also needs Driver, which feeds real pointer input at set frames while the host's loop
 * blocks the test.
 */
using Platform.Engine;
using Platform.Raylib;
using Platform.Raylib.Tests;
using Platform.Rendering;
using QZGame.Runtime.App.HotUpdate;
using QZGame.Runtime.UIGen.HotUpdate;
using StbImageSharp;

namespace QZEngine.Runtime.Tests.HotUpdate.Loading;

/// <summary>The loading screen in a real window on the virtual display, read back from screenshots.</summary>
public sealed class HULoadingWindowTests : LoadingFixture
{
    private readonly TempFolder _shots = new();

    /// <summary>Runs actions at chosen frames inside the window's own loop.</summary>
    private sealed class Driver : ScriptBehaviour
    {
        /// <summary>
        /// Static because the engine creates the component, which leaves the test no constructor to
        /// pass a handler to.
        /// </summary>
        public static Action<int>? OnFrame;
        private int _frame;

        /// <summary>
        /// Frames count from 1, and only while a handler is set: the null-conditional call skips
        /// the increment as well.
        /// </summary>
        protected internal override void Update() => OnFrame?.Invoke(++_frame);
    }

    private sealed class Shot(ImageResult image)
    {
        /// <summary>
        /// Lets the tests use layout coordinates whatever size the window's image has.
        /// </summary>
        private readonly ScreenViewport _viewport = ScreenViewport.Fit(1080, 1920, image.Width, image.Height);

        public RenderColor this[float x, float y]
        {
            get
            {
                var w = _viewport.ScreenTopLeftToWindow(x, y);
                // Rows lie one after another with four bytes a pixel: in an image 540 wide, pixel
                // (10, 2) starts at (2 * 540 + 10) * 4 = 4360.
                var i = ((int)w.Y * image.Width + (int)w.X) * 4;
                return new RenderColor(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
            }
        }

        /// <summary>How many sampled pixels of the box are light (text on the dark screen).</summary>
        public int LightIn(float x, float y, float width, float height)
        {
            var lit = 0;
            // Every second pixel is sampled in both directions, so a 900 x 44 box gives 450 * 22 =
            // 9900 samples. The tests' thresholds count samples, not pixels.
            for (var py = y; py < y + height; py += 2)
                for (var px = x; px < x + width; px += 2)
                    if (this[px, py] is { R: > 150, G: > 150 }) lit++;
            return lit;
        }
    }

    private RaylibWindowHost Host(int frames, string name) =>
        new(new WindowHostOptions { MaxFrames = frames, ScreenshotPath = _shots.Combine(name) });

    /// <summary>
    /// Asking for four components keeps the four-byte step of the indexer right even if the image
    /// is stored without alpha.
    /// </summary>
    private Shot Read(string name) => new(ImageResult.FromMemory(File.ReadAllBytes(_shots.Combine(name)), ColorComponents.RedGreenBlueAlpha));

    [WindowFact]
    public void The_screen_at_half_progress_shows_the_bar_half_filled_and_the_tip_in_its_line()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        StartServices();
        View.OpenLoading();
        View.SetLoadingPercent(0.5f, 10485760, 20971520);
        View.SetLoadingTip("check_version");

        Assert.Equal(0, Host(20, "loading.png").Run());

        var shot = Read("loading.png");
        // The two sample points lie 222 pixels left and right of the middle at 540, so at half
        // progress one is filled and the other is not.
        var filled = shot[318, 1634];
        var empty = shot[762, 1634];
        Assert.True(filled.R > 200 && filled.G > 120 && filled.B < 120, "the filled half is " + filled);
        Assert.True(empty.R < 70 && empty.G < 70, "the empty half is " + empty);
        Assert.True(shot.LightIn(90, 1690, 900, 44) > 40, "the tip line is dark");
        Assert.True(shot.LightIn(90, 1548, 900, 44) > 30, "the upper line is dark");
    }

    [WindowFact]
    public void The_retry_alert_shows_its_message_and_two_buttons_over_the_screen()
    {
        VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());
        StartServices();
        View.OpenLoading();
        View.AlertRetry("The update server did not answer.", "update_retry", static () => { });

        Assert.Equal(0, Host(15, "alert.png").Run());

        var shot = Read("alert.png");
        var left = shot[180, 1150];
        var right = shot[620, 1150];
        Assert.True(left.R > 200 && left.G > 120 && left.B < 120, "the left button is " + left);
        Assert.True(right.B > 170 && right.R < 150, "the right button is " + right);
        Assert.True(shot.LightIn(170, 830, 740, 240) > 40, "the alert's content is dark");
    }

    [WindowFact]
    public void A_click_on_the_retry_alert_s_left_button_in_the_window_runs_its_callback()
    {
        var display = VirtualDisplay.Acquire();
        VirtualDisplay.UseInThisProcess(display);
        StartServices();
        View.OpenLoading();
        var ran = 0;
        View.AlertRetry("The update server did not answer.", "update_retry", () => ran++);
        var alert = (UIGenAlert)Root.GetChildAt(Root.NumChildren - 1);
        var host = Host(30, "after.png");
        using var x = new XTestInput(display);
        // Taken before the run, while the button still exists; the click disposes the alert.
        var centre = alert.m_btnLeft.LocalToRoot(alert.m_btnLeft.Size / 2);
        Driver.OnFrame = frame =>
        {
            // Moving, pressing and releasing are three frames apart, so the loop can notice each
            // one on its own, and the run of 30 frames leaves time for the callback.
            switch (frame)
            {
                case 5:
                    // The position goes from layout to window and then to display coordinates,
                    // because the test input moves the pointer on the whole display.
                    var w = host.Viewport.ScreenTopLeftToWindow(centre.X, centre.Y);
                    x.MoveTo(host.WindowPosition.X + (int)w.X, host.WindowPosition.Y + (int)w.Y);
                    break;
                case 8: x.Button(true); break;
                case 11: x.Button(false); break;
            }
        };
        new GameObject("driver").AddComponent<Driver>();
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally
        {
            // The handler is static and holds this test's host and input, so it must not outlive
            // the run.
            Driver.OnFrame = null;
        }

        Assert.Equal(1, ran);
        Assert.True(alert.isDisposed);
    }

    public override void Dispose()
    {
        base.Dispose();
        _shots.Dispose();
    }
}
