/*
 * Opens a real window on a virtual X display and checks how mouse input becomes gestures. The test
 * fills a list with gesture reports through the recognizer's events, then runs the host for a
 * fixed number of frames. In each frame the Driver component calls a script that moves the pointer
 * or presses a button at set frame numbers. Assertions are made only after Run returns, on the
 * complete list.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Gestures;
using Platform.Rendering;
using QZShell.Tests;

namespace Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class GestureWindowTests
{
    /// <summary>Drives real X pointer events from inside the frames, so they arrive through the window's own input.</summary>
    private sealed class Driver : ScriptBehaviour
    {
        /// <summary>
        /// Static because AddComponent creates the instance, so the test has no constructor through
        /// which to pass its script.
        /// </summary>
        public static Action<int>? OnFrame;
        private int _frame;

        /// <summary>
        /// Counts up before the call, so the script's first frame is 1.
        /// </summary>
        protected internal override void Update() => OnFrame?.Invoke(++_frame);
    }

    [WindowFact]
    public void The_window_mouse_taps_at_bottom_left_screen_positions_and_its_right_drag_and_wheel_make_two_finger_gestures()
    {
        var display = VirtualDisplay.Acquire();
        // Must come before the window is opened, so that it appears on the display that receives
        // the test input.
        VirtualDisplay.UseInThisProcess(display);
        var folder = Directory.CreateTempSubdirectory("qz-gesture-window-");
        var reports = new List<(string Name, Gesture Report)>();
        try
        {
            EngineLoop.ResetForTests();
            Application.Configure(PlatformProfile.AndroidPlayer(Path.Combine(folder.FullName, "app.zip"), folder.FullName));
            Screen.SetResolution(540, 960, false);
            FrameRenderers.Reset();
            EngineLoop.Initialize();
            new GameObject("gestures").AddComponent<GestureRecognizer>();
            GestureRecognizer.OnSimpleTap += g => reports.Add(("SimpleTap", g));
            GestureRecognizer.OnSwipeStart2Fingers += g => reports.Add(("SwipeStart2Fingers", g));
            GestureRecognizer.OnSwipe2Fingers += g => reports.Add(("Swipe2Fingers", g));
            GestureRecognizer.OnSwipeEnd2Fingers += g => reports.Add(("SwipeEnd2Fingers", g));
            GestureRecognizer.OnPinchOut += g => reports.Add(("PinchOut", g));
            GestureRecognizer.OnPinchIn += g => reports.Add(("PinchIn", g));
            GestureRecognizer.OnPinchEnd += g => reports.Add(("PinchEnd", g));

            // The frame limit is what ends Run. The last input comes at frame 24, which leaves 16
            // frames for the closing gesture events.
            var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = 40 });
            using var x = new XTestInput(display);
            // Positions in screen pixels from the top left, as the window shows them.
            void At(float px, float py)
            {
                // Screen pixels are mapped through the viewport first, since the window may show
                // the screen scaled or shifted; the window's own position then gives display
                // coordinates.
                var w = host.Viewport.ScreenTopLeftToWindow(px, py);
                x.MoveTo(host.WindowPosition.X + (int)w.X, host.WindowPosition.Y + (int)w.Y);
            }
            // The gaps between steps give each event time to reach a frame before the next one is
            // sent.
            Driver.OnFrame = frame =>
            {
                switch (frame)
                {
                    case 5: At(100, 200); break;
                    case 7: x.Button(true); break;
                    case 9: x.Button(false); break;
                    case 12: At(300, 600); break;
                    // A drag with button 3, the right one in X, from 600 to 400 pixels below the
                    // top, so it moves upward.
                    case 14: x.Button(true, 3); break;
                    case 16: At(300, 500); break;
                    case 18: At(300, 400); break;
                    case 20: x.Button(false, 3); break;
                    // X reports a wheel notch as a press and release of button 4, so both belong
                    // to one frame.
                    case 24:
                        x.Button(true, 4);
                        x.Button(false, 4);
                        break;
                }
            };
            new GameObject("driver").AddComponent<Driver>();

            Assert.Equal(0, host.Run());

            var names = reports.Select(r => r.Name).ToList();
            var tap = Assert.Single(reports, r => r.Name == "SimpleTap").Report;
            // Gestures count from the bottom left: 200 from the top of a 960 high screen is 960 -
            // 200 = 760. The tolerance covers the rounding to whole window pixels.
            Assert.True(Vector2.Distance(new Vector2(100, 760), tap.Position) < 3, "tapped at " + tap.Position);
            Assert.Equal(1, names.Count(n => n == "SwipeStart2Fingers"));
            // The upward drag has to appear as a positive Y change with almost no sideways
            // movement.
            Assert.Contains(reports, r => r.Name == "Swipe2Fingers" && r.Report.DeltaPosition.Y > 0 && MathF.Abs(r.Report.DeltaPosition.X) < 1);
            Assert.Equal(1, names.Count(n => n == "SwipeEnd2Fingers"));
            Assert.Single(reports, r => r.Name == "PinchOut" && r.Report.DeltaPinch == GestureRecognizer.WheelPinchStep);
            Assert.DoesNotContain("PinchIn", names);
            // The wheel is the last input, so its pinch must also be closed last.
            Assert.Equal("PinchEnd", names[^1]);
        }
        finally
        {
            // The script is static and holds on to this test's host and input, so it must be
            // cleared even after a failure.
            Driver.OnFrame = null;
            EngineLoop.ResetForTests();
            FrameRenderers.Reset();
            folder.Delete(true);
        }
    }
}
