/*
 * Drives GestureListener with scripted touches against a small scene and checks which events come
 * out. The constructor builds a camera and a box to pick, Listen applies a variation and attaches
 * a ListenerRecorder, and GestureScript.Run plays the frames. The table test compares event counts
 * only, while the facts cover the listener's lifetime, its recogniser settings and its per-frame
 * report. The listener is shared static state reached through Instance, so Dispose resets it after
 * each test.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Gestures;
using Platform.UI;
using QZEngine.Runtime.Inputs;
using QZEngine.Runtime.Tests.Utils.Common;

namespace QZEngine.Runtime.Tests.Inputs;

public sealed class GestureListenerTests : SceneFixture
{
    /// <summary>
    /// Variations of the listener or the stage that Listen applies before a script runs; Plain
    /// changes nothing.
    /// </summary>
    public enum Setup
    {
        Plain,
        UIPanel,
        UIModeOff,
        TwoFingerSwipeOn,
        TwoFingersOff,
    }

    /// <summary>
    /// The target for picking: touches that start on it drag, while the same movement elsewhere
    /// swipes.
    /// </summary>
    private readonly GameObject _box;

    public GestureListenerTests()
    {
        // The main camera looks along +Z from the origin; the box in front covers the screen's centre
        // (x about 210 to 870 and y about 630 to 1290 pixels).
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        _box = new GameObject("box");
        _box.Transform.Position = new Vector3(0, 0, 10);
        _box.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
    }

    public override void Dispose()
    {
        // Without this reset, switches set by one test, such as UI mode off, could reach the next
        // one through the static instance.
        GestureListener.ResetForTests();
        base.Dispose();
    }

    private static ListenerRecorder Listen(Setup setup)
    {
        var listener = GestureListener.Instance;
        switch (setup)
        {
            // Both cases build the same panel and differ only in the UI mode, so one touch at
            // (100, 1800) can be compared under both. Pixel y grows upwards, so on a screen 1920
            // high that point is 120 pixels below the top edge and inside the panel.
            case Setup.UIPanel or Setup.UIModeOff:
                // A touchable panel over the top-left 300 x 300 pixels of the screen.
                var panel = new ToolkitComponent { Opaque = true };
                panel.SetSize(300, 300);
                ToolkitStage.CreateNew().Root.AddChild(panel);
                if (setup == Setup.UIModeOff) listener.SetUIMode(false);
                break;
            case Setup.TwoFingerSwipeOn:
                listener.Set2FingersSwipeSwitch(true);
                break;
            case Setup.TwoFingersOff:
                listener.Set2FingersGestureSwitch(false);
                break;
        }
        // The recorder is attached after the setup, so it hears only what the script causes.
        return new ListenerRecorder(listener);
    }

    /// <summary>
    /// Each row gives a label, a setup, a script and the expected counts. Semicolons separate
    /// frames, "0:300,300" holds finger 0 at that pixel, an empty step has no touch and "x12"
    /// repeats a frame: twelve held frames give one TouchStart and eleven TouchDown. A frame lasts
    /// 0.125 s, so "x3" between two taps puts them 4 x 0.125 = 0.5 s apart. A 40-pixel move still
    /// ends as a tap, whereas a total of 60 starts a drag or a swipe. With two fingers, TouchDown
    /// counts both: three moving frames give 6.
    /// </summary>
    [Theory]
    [InlineData("tap", Setup.Plain, "0:300,300", "TouchStart=1 SimpleTap=1 TouchUp=1")]
    [InlineData("tap moving within the click threshold", Setup.Plain, "0:300,300; 0:340,300", "TouchStart=1 TouchDown=1 SimpleTap=1 TouchUp=1")]
    [InlineData("double tap", Setup.Plain, "0:300,300; ; 0:310,300", "TouchStart=2 SimpleTap=1 DoubleTap=1 TouchUp=2")]
    [InlineData("two taps 0.5 s apart", Setup.Plain, "0:300,300; x3; 0:300,300", "TouchStart=2 SimpleTap=2 TouchUp=2")]
    [InlineData("long tap", Setup.Plain, "0:300,300 x12",
        "TouchStart=1 TouchDown=11 LongTapStart=1 LongTap=3 LongTapEnd=1 TouchUp=1")]
    [InlineData("long tap that moves becomes a swipe", Setup.Plain, "0:300,300 x10; 0:400,300; 0:420,300",
        "TouchStart=1 TouchDown=11 LongTapStart=1 LongTap=1 LongTapEnd=1 SwipeStart=1 Swipe=1 SwipeEnd=1 TouchUp=1")]
    [InlineData("drag on a picked object", Setup.Plain, "0:540,960; 0:560,960; 0:600,960; 0:650,960",
        "TouchStart=1 TouchDown=3 DragStart=1 Drag=1 DragEnd=1 TouchUp=1")]
    [InlineData("swipe off any object", Setup.Plain, "0:100,300; 0:120,300; 0:160,300; 0:210,300",
        "TouchStart=1 TouchDown=3 SwipeStart=1 Swipe=1 SwipeEnd=1 TouchUp=1")]
    [InlineData("pinch out", Setup.Plain, "0:400,960 1:680,960; 0:380,960 1:700,960; 0:340,960 1:740,960; 0:300,960 1:780,960",
        "TouchStart=2 TouchStart2Fingers=1 TouchDown=6 Pinch=2 PinchOut=2 PinchEnd=1 TouchEnd2Fingers=1 TouchUp=2")]
    [InlineData("pinch in", Setup.Plain, "0:300,960 1:780,960; 0:340,960 1:740,960; 0:380,960 1:700,960; 0:400,960 1:680,960",
        "TouchStart=2 TouchStart2Fingers=1 TouchDown=6 Pinch=3 PinchIn=3 PinchEnd=1 TouchEnd2Fingers=1 TouchUp=2")]
    [InlineData("two-finger swipe while its switch is off", Setup.Plain, "0:300,600 1:500,600; 0:300,640 1:500,640; 0:300,680 1:500,680; 0:300,720 1:500,720",
        "TouchStart=2 TouchStart2Fingers=1 TouchDown=6 TouchEnd2Fingers=1 TouchUp=2")]
    [InlineData("two-finger swipe", Setup.TwoFingerSwipeOn, "0:300,600 1:500,600; 0:300,640 1:500,640; 0:300,680 1:500,680; 0:300,720 1:500,720",
        "TouchStart=2 TouchStart2Fingers=1 TouchDown=6 Swipe2FingersStart=1 Swipe2Fingers=1 Swipe2FingersEnd=1 TouchEnd2Fingers=1 TouchUp=2")]
    [InlineData("right-drag of the mouse", Setup.TwoFingerSwipeOn, "R:300,600; R:300,640; R:300,680; R:300,720",
        "TouchStart2Fingers=1 Swipe2FingersStart=1 Swipe2Fingers=1 Swipe2FingersEnd=1 TouchEnd2Fingers=1")]
    [InlineData("mouse wheel", Setup.Plain, "W:1; W:1; W:-1", "Pinch=3 PinchOut=2 PinchIn=1 PinchEnd=1")]
    [InlineData("second finger on a drag", Setup.Plain, "0:540,960; 0:600,960; 0:620,960 1:800,960",
        "TouchStart=2 TouchDown=2 DragStart=1 Cancel=1 TouchStart2Fingers=1 TouchEnd2Fingers=1 TouchUp=2")]
    [InlineData("drag with two fingers while two-finger gestures are off", Setup.TwoFingersOff,
        "0:500,960 1:580,960; 0:520,960 1:600,960; 0:560,960 1:640,960; 0:600,960 1:680,960", "TouchStart=2 TouchDown=6 TouchUp=2")]
    [InlineData("touch over the UI in UI mode", Setup.UIPanel, "0:100,1800; 0:110,1800", "OverUIElement=2 UIElementTouchUp=1")]
    [InlineData("touch over the UI with UI mode off", Setup.UIModeOff, "0:100,1800; 0:110,1800", "TouchStart=1 TouchDown=1 SimpleTap=1 TouchUp=1")]
    public void A_scripted_touch_sequence_raises_its_events(string name, Setup setup, string script, string expected)
    {
        // The setup has to be in place before the first frame, because the recogniser reads its
        // switches while the script plays.
        var recorder = Listen(setup);
        // The scripts end with the fingers still down, so the added empty frames let them lift and
        // the closing events, such as TouchUp and SimpleTap, arrive.
        GestureScript.Run(script + "; ;");
        // Both sides are sorted by name, so they match only when names and counts all agree; an
        // unexpected extra event fails the row too.
        Assert.True(ListenerRecorder.Parse(expected).SequenceEqual(recorder.Counts()),
            name + ": expected " + expected + ", got " + string.Join(" ", recorder.Counts().Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_destroyed_listener_passes_no_report_on_and_the_next_one_hears_each_report_once()
    {
        var old = GestureListener.Instance;
        // Instance has already hooked the listener up, as the other tests show, so this explicit
        // call adds a second subscription and the one tap below is counted twice.
        old.InitDelegate();
        var oldTaps = 0;
        old.OnSimpleTapEvent += (_, _) => oldTaps++;
        GestureScript.Run("0:300,300; ;");
        Assert.Equal(2, oldTaps);

        GestureListener.Destroy();
        Assert.True(old.IsDestroyed);
        Assert.Null(GameObject.Find(GestureListener.ObjectName));
        // Asking a destroyed listener to subscribe again must have no effect: oldTaps has to stay
        // at 2 while the new listener is in use.
        old.InitDelegate();
        var fresh = GestureListener.Instance;
        Assert.NotSame(old, fresh);
        var freshTaps = new List<(float, float)>();
        fresh.OnSimpleTapEvent += (x, y) => freshTaps.Add((x, y));
        // Three empty frames part the taps, enough for two simple taps instead of a double tap.
        // Each position must appear once, which shows that the new listener is subscribed a single
        // time.
        GestureScript.Run("0:300,300; ; ; ; 0:320,310; ;");

        Assert.Equal(2, oldTaps);
        Assert.Equal(new[] { (300f, 300f), (320f, 310f) }, freshTaps);
    }

    [Fact]
    public void The_listener_lives_on_a_persistent_object_with_its_recogniser_set_for_taps_without_twist_or_two_finger_swipe()
    {
        var listener = GestureListener.Instance;
        Assert.Same(listener, GestureListener.Instance);
        var go = listener.GameObject;
        Assert.Equal(GestureListener.ObjectName, go.Name);
        var recognizer = listener.GetGestureRecognizer()!;
        Assert.Same(go, recognizer.GameObject);
        Assert.Equal((false, false, 0f, GesturePriority.Taps), (recognizer.Enable2FingersSwipe, recognizer.EnableTwist, recognizer.MinPinchLength, recognizer.GesturePriority));
        // An empty scene is loaded and one frame is run, so that an object bound to the old scene
        // would be gone by the time of the checks.
        SceneManager.Register("next", static _ => { });
        SceneManager.LoadScene("next");
        Frame();
        Assert.True(go != null);
        Assert.Same(listener, GestureListener.Instance);

        // Once its object is destroyed directly, without GestureListener.Destroy, Instance must
        // build a new listener with a recogniser of its own instead of returning the dead one.
        EngineObject.DestroyImmediate(go);
        var again = GestureListener.Instance;
        Assert.NotSame(listener, again);
        Assert.True(again.GetGestureRecognizer() != null);
    }

    [Fact]
    public void The_setters_write_the_recogniser_settings_and_2D_picking_minus_one_means_off()
    {
        var listener = GestureListener.Instance;
        var recognizer = listener.GetGestureRecognizer()!;
        var centre = new Vector2(540, 960);
        Assert.Same(_box, GestureListener.GetGameObjectAt(centre, false));

        // Layer masks hold one bit per layer, so layer 8 is matched by 1 << 8 = 256.
        _box.Layer = 8;
        listener.Set3DPickAbleLayers(1 << 8);
        Assert.Same(_box, GestureListener.GetGameObjectAt(540, 960, false));
        // Mask 1 covers layer 0 only, which hides the box on layer 8 from 3D picking. The next hit
        // can therefore come only from the 2D mask.
        listener.Set3DPickAbleLayers(1);
        listener.Set2DPickAbleLayers(1 << 8);
        Assert.Same(_box, GestureListener.GetGameObjectAt(centre, false));
        // Here -1 switches 2D picking off instead of selecting all layers. With 3D picking still
        // limited to layer 0, nothing is left to find the box.
        listener.Set2DPickAbleLayers(-1);
        Assert.False(recognizer.Enable2DPicking);
        Assert.Null(GestureListener.GetGameObjectAt(centre, false));

        var camera = Camera.Main!;
        listener.AddTouchCamera(camera, true);
        Assert.Equal(new PickingCamera(camera, true), Assert.Single(recognizer.PickingCameras));
        listener.RemoveTouchCamera(camera);
        Assert.Empty(recognizer.PickingCameras);

        // Each setter is called once and its recogniser property is then read in the same order,
        // except that the recogniser's own switch comes last in both.
        listener.SetUIMode(false);
        listener.EnableAutoSelect(false);
        listener.SetLongTapTime(2.5f);
        listener.Set2FingersGestureSwitch(false);
        listener.SetPinchSwitch(false);
        listener.SetTwistSwitch(true);
        listener.Set2FingersSwipeSwitch(true);
        listener.SetThisEnable(false);
        Assert.Equal((false, false, 2.5f, false, false, true, true, false),
            (recognizer.UIMode, recognizer.AutoSelect, recognizer.LongTapTime, recognizer.Enable2FingersGesture, recognizer.EnablePinch,
                recognizer.EnableTwist, recognizer.Enable2FingersSwipe, recognizer.Enabled));

        // The recogniser was disabled above, so not even a TouchStart may reach the recorder.
        var recorder = new ListenerRecorder(listener);
        GestureScript.Run("0:300,300; ;");
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void Late_update_reports_the_scaled_delta_time_every_frame()
    {
        var listener = GestureListener.Instance;
        var deltas = new List<float>();
        listener.OnLateUpdate += deltas.Add;
        Time.TimeScale = 0.5f;
        GestureScript.Run("x3");
        // A frame of 0.125 s at time scale 0.5 gives 0.0625 s. Both are exact binary fractions, so
        // the floats can be compared without a tolerance.
        Assert.Equal(new[] { 0.0625f, 0.0625f, 0.0625f }, deltas);

        Assert.True(listener.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(_box, hit.Collider!.GameObject);
        // The box is 1 deep and centred at z = 10, so its near face lies at 9.5 and a ray limited
        // to 5 ends before it.
        Assert.False(listener.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 5f, -1));
    }
}
