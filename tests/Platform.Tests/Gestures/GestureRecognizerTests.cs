/*
 * Drives a GestureRecognizer with scripted touches and checks the gestures it raises and the
 * objects it picks. The constructor builds a small scene of a camera, a box and a recognizer, then
 * subscribes to seven gesture events that append to one shared list. A test sets the recognizer's
 * options first, runs a script, and then reads the list through the Reports helper. In a script,
 * semicolons separate frames, an entry is finger:x,y, and an empty frame means that no finger is
 * down. The picking test uses no script and asks the recognizer directly for the object at a
 * screen point.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Gestures;

namespace Platform.Tests.Gestures;

public sealed class GestureRecognizerTests : EngineFixture
{
    /// <summary>
    /// Holds the reports of the different events in one list, in the order they were raised, so a
    /// test can check the order across kinds and the total count as well as one kind alone.
    /// </summary>
    private readonly List<(string Name, Gesture Report)> _reports = new();
    private readonly GestureRecognizer _recognizer;
    private readonly Camera _camera;
    private readonly GameObject _box;

    public GestureRecognizerTests()
    {
        // The main camera looks along +Z from the origin; the box in front covers the screen's centre.
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        _camera = camera.AddComponent<Camera>();
        _box = new GameObject("box");
        _box.Transform.Position = new Vector3(0, 0, 10);
        _box.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        _recognizer = new GameObject("recognizer").AddComponent<GestureRecognizer>();
        // The events are static, so reports from any recognizer in the scene land in this list.
        // The test with two recognizers relies on that to show that only one of them answers a
        // touch.
        GestureRecognizer.OnDragStart += g => _reports.Add(("DragStart", g));
        GestureRecognizer.OnDrag += g => _reports.Add(("Drag", g));
        GestureRecognizer.OnDragEnd += g => _reports.Add(("DragEnd", g));
        GestureRecognizer.OnPinch += g => _reports.Add(("Pinch", g));
        GestureRecognizer.OnPinchOut += g => _reports.Add(("PinchOut", g));
        GestureRecognizer.OnLongTap += g => _reports.Add(("LongTap", g));
        GestureRecognizer.OnSimpleTap += g => _reports.Add(("SimpleTap", g));
    }

    /// <summary>
    /// Filters by event name and keeps the order of arrival, so index 0 is the earliest report of
    /// that kind. It returns an empty array when the event was not raised.
    /// </summary>
    private Gesture[] Reports(string name) => _reports.Where(r => r.Name == name).Select(r => r.Report).ToArray();

    /// <summary>
    /// The first movement, 540 to 600, becomes the DragStart and not a Drag. The two later
    /// movements give the Drag deltas (50, 0) and (5, -2).
    /// </summary>
    [Fact]
    public void A_drag_reports_its_positions_its_last_movement_and_the_picked_object()
    {
        GestureScript.Run("0:540,960; 0:600,960; 0:650,960; 0:655,958; ;");

        var start = Assert.Single(Reports("DragStart"));
        Assert.Equal((new Vector2(600, 960), new Vector2(540, 960), 1), (start.Position, start.StartPosition, start.TouchCount));
        Assert.Same(_box, start.PickedObject);
        Assert.Equal(new[] { new Vector2(50, 0), new Vector2(5, -2) }, Reports("Drag").Select(g => g.DeltaPosition));
        var end = Assert.Single(Reports("DragEnd"));
        // The finger is already gone in the frame that ends the drag, so the end repeats the last
        // known position and the last movement instead of a zero delta.
        Assert.Equal((new Vector2(655, 958), new Vector2(5, -2)), (end.Position, end.DeltaPosition));
        Assert.Equal(0.5f, end.ActionTime);
    }

    /// <summary>
    /// The finger distances are 280, 320, 400 and 410. The change of 40 raises nothing. At 400 the
    /// first pinch reports the whole change since the touch began, 400 - 280 = 120, and the next
    /// reports only its own step, 410 - 400 = 10.
    /// </summary>
    [Fact]
    public void A_pinch_and_its_direction_carry_the_same_numbers_and_the_first_carries_the_change_since_the_touch_began()
    {
        GestureScript.Run("0:400,960 1:680,960; 0:380,960 1:700,960; 0:340,960 1:740,960; 0:330,960 1:740,960; ;");

        Assert.Equal(new[] { 120f, 10f }, Reports("Pinch").Select(g => g.DeltaPinch));
        Assert.Equal(Reports("Pinch"), Reports("PinchOut"));
        // A pinch belongs to no single finger, so its finger id is -1 while the touch count is 2.
        Assert.All(Reports("Pinch"), g => Assert.Equal((GestureScript.FrameSeconds, 2, -1), (g.DeltaTime, g.TouchCount, g.FingerId)));
    }

    /// <summary>
    /// The distance goes from 280 to 285. With this priority a change of 5 is enough for a pinch,
    /// whereas the default setting stays silent at a change of 40 in the test above.
    /// </summary>
    [Fact]
    public void With_slips_first_two_fingers_pinch_on_any_movement()
    {
        _recognizer.GesturePriority = GesturePriority.Slips;
        GestureScript.Run("0:400,960 1:680,960; 0:395,960 1:680,960; ;");
        Assert.Equal(5f, Assert.Single(Reports("Pinch")).DeltaPinch);
    }

    /// <summary>
    /// The distances are 280, 400, 480 and 490. The change of 120 is below the minimum of 150 and
    /// raises nothing. At 480 the change is 200 and is reported whole, then the last step gives 10.
    /// </summary>
    [Fact]
    public void A_two_finger_touch_becomes_a_pinch_only_once_the_change_reaches_the_minimum_pinch_length()
    {
        _recognizer.MinPinchLength = 150;
        GestureScript.Run("0:400,960 1:680,960; 0:340,960 1:740,960; 0:300,960 1:780,960; 0:290,960 1:780,960; ;");
        Assert.Equal(new[] { 200f, 10f }, Reports("Pinch").Select(g => g.DeltaPinch));
    }

    [Fact]
    public void With_two_finger_gestures_off_each_finger_drags_and_reports_two_touches()
    {
        _recognizer.Enable2FingersGesture = false;
        GestureScript.Run("0:500,960 1:580,960; 0:560,960 1:640,960; 0:600,960 1:680,960; ;");

        Assert.Equal(new[] { 0, 1 }, Reports("DragStart").Select(g => g.FingerId));
        // The touch count tells how many fingers were down, not how many took part in the gesture.
        // It stays 2 even in the DragEnd reports, which come once the fingers are up.
        Assert.All(Reports("DragStart").Concat(Reports("Drag")).Concat(Reports("DragEnd")), g => Assert.Equal(2, g.TouchCount));
        Assert.Equal(2, Reports("DragEnd").Length);
    }

    [Fact]
    public void A_long_tap_reports_the_frame_time_and_long_tap_time_sets_when_it_begins()
    {
        _recognizer.LongTapTime = 0.25f;
        // The suffix x5 holds the finger still for five frames. With the limit at 0.25 seconds
        // exactly two frames report a long tap, and the release must not count as a simple tap as
        // well.
        GestureScript.Run("0:300,300 x5; ;");
        Assert.Equal(new[] { GestureScript.FrameSeconds, GestureScript.FrameSeconds }, Reports("LongTap").Select(g => g.DeltaTime));
        Assert.Empty(Reports("SimpleTap"));
        // A negative time is refused with an exception, not clamped to zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => _recognizer.LongTapTime = -1f);
    }

    [Fact]
    public void Picking_tries_UI_cameras_first_then_the_others_on_the_layers_they_draw_and_falls_back_to_2D_layers()
    {
        var centre = new Vector2(540, 960);
        // No camera has been added to the recognizer yet, so this pick goes through the scene's
        // main camera. The corner point below misses the box and gives null.
        Assert.Same(_box, _recognizer.GetGameObjectAt(centre, false));
        Assert.Null(_recognizer.GetGameObjectAt(new Vector2(50, 50), false));

        // A UI camera far to the side sees a panel that the main camera does not.
        var panel = new GameObject("panel") { Layer = 5 };
        panel.Transform.Position = new Vector3(100, 0, 5);
        panel.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var ui = new GameObject("ui camera").AddComponent<Camera>();
        ui.Transform.Position = new Vector3(100, 0, 0);
        _recognizer.AddCamera(_camera, isGui: false);
        _recognizer.AddCamera(ui, isGui: true);
        // Both cameras have an object at their screen centre. The panel wins because its camera
        // was added with isGui true, although the main camera was added first.
        Assert.Same(panel, _recognizer.GetGameObjectAt(centre, false));
        // Takes layer 5, the panel's layer, out of what the UI camera draws. An object the camera
        // does not draw cannot be picked through it, so the search goes on to the main camera and
        // finds the box.
        ui.CullingMask = ~(1 << 5);
        Assert.Same(_box, _recognizer.GetGameObjectAt(centre, false));
        _recognizer.RemoveCamera(_camera);
        // The UI camera is still registered, so the main camera is not used as a stand-by. Only
        // when the list is empty again does picking return to it, which the last checks depend on.
        Assert.Null(_recognizer.GetGameObjectAt(centre, false));
        _recognizer.RemoveCamera(ui);

        _box.Layer = 8;
        // The mask 1 holds layer 0 only, and the box now sits on layer 8, so 3D picking misses it.
        _recognizer.PickableLayers3D = 1;
        Assert.Null(_recognizer.GetGameObjectAt(centre, false));
        // The 2D mask 1 << 8 covers the box, but it has no effect until Enable2DPicking is on.
        // That is why the same lookup is checked before and after the switch.
        _recognizer.PickableLayers2D = 1 << 8;
        Assert.Null(_recognizer.GetGameObjectAt(centre, false));
        _recognizer.Enable2DPicking = true;
        Assert.Same(_box, _recognizer.GetGameObjectAt(centre, false));

        _recognizer.Enable2FingersGesture = false;
        // With two-finger gestures off, a lookup that passes true finds nothing, while the same
        // point with false still gives the box.
        Assert.Null(_recognizer.GetGameObjectAt(centre, true));
        Assert.Same(_box, _recognizer.GetGameObjectAt(centre, false));
    }

    [Fact]
    public void A_second_recogniser_stays_idle_until_the_first_is_destroyed()
    {
        var second = new GameObject("second").AddComponent<GestureRecognizer>();
        GestureScript.Run("0:300,300; ;");
        Assert.Single(Reports("SimpleTap"));
        Assert.Same(_recognizer, GestureRecognizer.Current);

        EngineObject.DestroyImmediate(_recognizer.GameObject);
        // The script opens with an empty frame, so the second recognizer has a frame without
        // touches before the tap arrives.
        GestureScript.Run("; 0:300,300; ;");
        Assert.Equal(2, Reports("SimpleTap").Length);
        Assert.Same(second, GestureRecognizer.Current);
    }

    /// <summary>
    /// The drag has already started when the recognizer is switched off. Its movement and release
    /// then pass unseen, so no DragEnd follows, and after switching on again the new touch counts
    /// as a fresh tap.
    /// </summary>
    [Fact]
    public void A_disabled_recogniser_forgets_the_touch_in_progress_and_raises_nothing()
    {
        GestureScript.Run("0:540,960; 0:600,960");
        _recognizer.Enabled = false;
        GestureScript.Run("0:650,960; ;");
        _recognizer.Enabled = true;
        GestureScript.Run("0:300,300; ;");
        Assert.Equal(("DragStart", "SimpleTap"), (_reports[0].Name, _reports[1].Name));
        Assert.Equal(2, _reports.Count);
    }
}
