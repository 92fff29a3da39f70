/*
 * Checks how InputService turns raw engine touches and mouse state into TouchInfo values with a
 * phase, a latched drag flag and a UI classification. A test feeds fingers or the mouse, runs one
 * frame, then reads. Reading is not passive: the read in the frame where a touch begins stores its
 * start point and UI class, and later reads are judged against them. This is why some tests call
 * Read and ignore the result. The recording UI probe supplies the drag threshold and counts ray
 * tests.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Runtime.Utils.Services;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class InputServiceTests : EngineServicesFixture
{
    private readonly RecordingTouchUI _ui = new();
    private readonly GlobalInputService _global;
    private readonly InputService _input;

    public InputServiceTests()
    {
        // Both services get the same probe, and the input service reads the on/off switch from
        // this global one, so tests can work the switch directly.
        _global = new GlobalInputService(_ui);
        _input = new InputService(_global, _ui);
    }

    /// <summary>One frame with the given fingers down (id, x, y).</summary>
    private static void Fingers(params (int Id, float X, float Y)[] fingers)
    {
        // Fingers must be fed again for each frame they stay down; one left out is reported as
        // ended in the next frame.
        foreach (var (id, x, y) in fingers) Input.FeedTouch(id, new Vector2(x, y));
        Frames(1);
    }

    private static void Mouse(float x, float y, bool down)
    {
        Input.FeedMouse(new Vector2(x, y), down, false, false, 0);
        Frames(1);
    }

    /// <summary>
    /// Fails the test if there is no touch at the index, so callers can use the result without a
    /// check.
    /// </summary>
    private TouchInfo Read(int index = 0)
    {
        Assert.True(_input.GetTouch(index, out var info));
        return info;
    }

    /// <summary>
    /// The drag flag needs a distance strictly above the threshold of 10: from x = 100, a move to
    /// 110 does not set it and one to 110.1 does. The phase is Moved in all four cases, so phase
    /// and flag must not be taken for the same thing.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, false)]
    [InlineData(10.1f, true)]
    [InlineData(40f, true)]
    public void A_touch_moves_only_beyond_the_drag_threshold(float distance, bool moved)
    {
        Fingers((1, 100, 100));
        Assert.Equal(new TouchInfo(TouchPhase.Began, new Vector2(100, 100), false, false, false), Read());

        Fingers((1, 100 + distance, 100));
        var info = Read();

        Assert.Equal(TouchPhase.Moved, info.Phase);
        Assert.Equal(moved, info.Moved);
        Assert.Equal(new Vector2(100 + distance, 100), info.Position);
    }

    [Fact]
    public void A_drag_stays_moved_until_the_touch_ends_even_back_at_its_start()
    {
        Fingers((1, 100, 100));
        Read();
        Fingers((1, 130, 100));
        Assert.True(Read().Moved);

        // The distance from the start is 0 again, so a flag worked out anew at each read would
        // drop to false here.
        Fingers((1, 100, 100));
        Assert.Equal((TouchPhase.Moved, true), (Read().Phase, Read().Moved));
        Fingers((1, 100, 100));
        Assert.Equal((TouchPhase.Stationary, true), (Read().Phase, Read().Moved));

        Frames(1);
        Assert.Equal(new TouchInfo(TouchPhase.Ended, new Vector2(100, 100), true, false, false), Read());

        // The same finger id at the same place is a new touch, and the flag from the last drag
        // must not carry over.
        Fingers((1, 100, 100));
        Assert.Equal(new TouchInfo(TouchPhase.Began, new Vector2(100, 100), false, false, false), Read());
    }

    [Fact]
    public void A_still_touch_within_the_threshold_is_stationary_and_not_moved()
    {
        // Set after the service was built, so the threshold has to be read from the probe when it
        // is used. The move of 20 stays below 25 but would count as a drag with the default of 10.
        _ui.DragThreshold = 25f;
        Fingers((1, 100, 100));
        Read();
        Fingers((1, 120, 100));
        Assert.False(Read().Moved);
        Fingers((1, 120, 100));
        Assert.Equal((TouchPhase.Stationary, false), (Read().Phase, Read().Moved));
    }

    [Fact]
    public void When_one_of_two_touches_ends_the_other_begins_again_and_is_classified_again()
    {
        var button = new GameObject("button");
        _ui.Add(button, UICanvasSpace.Screen, new Vector2(0, 0), new Vector2(50, 50));
        Fingers((1, 100, 100), (2, 10, 10));
        Assert.False(Read(0).IsOnScreenUI);
        Assert.True(Read(1).IsOnScreenUI);
        var raycasts = _ui.Raycasts;

        // Finger 1 is lifted. Finger 2 moves from index 1 to index 0 and the ended touch is listed
        // after it, so an index does not stand for a fixed finger.
        Fingers((2, 10, 10));
        Assert.Equal(TouchPhase.Ended, Read(1).Phase);
        Assert.Equal(TouchPhase.Began, Read(0).Phase);
        Assert.True(Read(0).IsOnScreenUI);
        // The three reads above cost one ray test: the new class is stored and used again within
        // the frame.
        Assert.Equal(raycasts + 1, _ui.Raycasts);
    }

    [Fact]
    public void A_touch_that_began_over_screen_ui_keeps_that_while_it_moves_off()
    {
        _ui.Add(new GameObject("panel"), UICanvasSpace.Screen, new Vector2(0, 0), new Vector2(50, 50));
        Fingers((1, 10, 10));
        Assert.True(Read().IsOnScreenUI);

        Fingers((1, 300, 300));
        var info = Read();
        Assert.True(info.IsOnScreenUI);
        Assert.True(info.Moved);
        // One ray test for both frames shows that the class was settled at the start and not
        // looked up again at (300, 300), which lies outside the panel.
        Assert.Equal(1, _ui.Raycasts);
    }

    /// <summary>
    /// A status of null means that no CustomTouchStatus is attached and the canvas space decides. A
    /// declared status beats the canvas space: Screen with OnWorldUI counts as world UI, and Screen
    /// with None as no UI at all.
    /// </summary>
    [Theory]
    [InlineData(UICanvasSpace.Screen, null, true, false)]
    [InlineData(UICanvasSpace.World, null, false, true)]
    [InlineData(UICanvasSpace.Screen, TouchPointState.None, false, false)]
    [InlineData(UICanvasSpace.Screen, TouchPointState.OnWorldUI, false, true)]
    [InlineData(UICanvasSpace.World, TouchPointState.OnScreenUI, true, false)]
    public void A_touch_is_classified_by_the_first_ui_object_that_decides(UICanvasSpace space, TouchPointState? status, bool screen, bool world)
    {
        var root = new GameObject("window");
        var child = new GameObject("label");
        child.Transform.SetParent(root.Transform, false);
        // The component sits on the parent while the ray hits the child, so the lookup has to
        // climb the hierarchy.
        if (status is { } declared) root.AddComponent<CustomTouchStatus>().TouchPointState = declared;
        // Hits come back in the order they were added, so this object is met first; having no
        // canvas it decides nothing, and the search must go on to the next hit.
        _ui.Add(new GameObject("no canvas"), UICanvasSpace.None, Vector2.Zero, new Vector2(50, 50));
        _ui.Add(child, space, Vector2.Zero, new Vector2(50, 50));

        Fingers((1, 10, 10));
        var info = Read();

        Assert.Equal((screen, world), (info.IsOnScreenUI, info.IsOnWorldUI));
    }

    [Fact]
    public void The_stage_wins_and_a_failed_ray_test_counts_as_not_over_ui()
    {
        _ui.Add(new GameObject("world"), UICanvasSpace.World, Vector2.Zero, new Vector2(50, 50));
        _ui.IsTouchOnStage = true;
        Fingers((1, 10, 10));
        Assert.True(Read().IsOnScreenUI);
        // A world UI object lies under the touch, but the stage's answer settles the class before
        // a ray test is made.
        Assert.Equal(0, _ui.Raycasts);

        _ui.IsTouchOnStage = false;
        _ui.FailRaycast = true;
        // An empty frame lifts the finger. Without it the next feed would continue the old touch,
        // which keeps the class it began with.
        Frames(1);
        Fingers((1, 10, 10));
        var info = Read();
        Assert.Equal((TouchPhase.Began, false, false), (info.Phase, info.IsOnScreenUI, info.IsOnWorldUI));
    }

    [Fact]
    public void A_held_mouse_within_the_threshold_reads_stationary_at_the_press_point()
    {
        Mouse(200, 300, true);
        Assert.Equal(new TouchInfo(TouchPhase.Began, new Vector2(200, 300), false, false, false), Read());
        Assert.Equal(1, _input.TouchCount);

        // The mouse is about 5.4 away from the press point, within the threshold of 10. Unlike a
        // touch, which reports its real position and phase Moved for a small move, the mouse is
        // held at the press point and reads Stationary.
        Mouse(205, 302, true);
        Assert.Equal(new TouchInfo(TouchPhase.Stationary, new Vector2(200, 300), false, false, false), Read());
    }

    [Fact]
    public void A_mouse_drag_stays_moved_until_release_even_back_at_the_press_point()
    {
        Mouse(200, 300, true);
        Read();
        Mouse(230, 300, true);
        Assert.Equal(new TouchInfo(TouchPhase.Moved, new Vector2(230, 300), true, false, false), Read());

        Mouse(200, 300, true);
        Assert.Equal(new TouchInfo(TouchPhase.Moved, new Vector2(200, 300), true, false, false), Read());

        // The release reports the place where the button went up and keeps the drag flag, and it
        // can be read for one frame only; after the next frame there is no touch left.
        Mouse(210, 300, false);
        Assert.Equal(new TouchInfo(TouchPhase.Ended, new Vector2(210, 300), true, false, false), Read());

        Frames(1);
        Assert.Equal(0, _input.TouchCount);
        Assert.False(_input.GetTouch(0, out var none));
        Assert.Equal(default, none);
    }

    [Fact]
    public void Touches_win_over_the_mouse()
    {
        // The mouse button is held in the same frame, yet the count below is 2 and not 3: with
        // fingers down, the mouse is left out entirely.
        Input.FeedMouse(new Vector2(5, 5), true, false, false, 0);
        Fingers((3, 400, 400), (4, 500, 500));
        Assert.Equal(2, _input.TouchCount);
        Assert.Equal(new Vector2(400, 400), Read(0).Position);
        Assert.Equal(new Vector2(500, 500), Read(1).Position);
    }

    [Fact]
    public void While_the_switch_is_off_the_plain_reads_see_nothing_but_the_discarding_reads_still_do()
    {
        Fingers((1, 100, 100));
        var token = _global.DisableInput();

        Assert.Equal(0, _input.TouchCount);
        Assert.False(_input.GetTouch(0, out var info));
        Assert.Equal(default, info);
        Assert.Equal(1, _input.TouchCountDiascardGlobal);
        // This read also stores the start at x = 100, which makes the later position of 150 count
        // as a drag once the switch is on again.
        Assert.True(_input.GetTouchDiscardGlobal(0, out info));
        Assert.Equal(TouchPhase.Began, info.Phase);
        Assert.False(_input.IsTouchEnabled);

        _global.EnableInput(token);
        Fingers((1, 150, 100));
        Assert.True(_input.GetTouch(0, out info));
        Assert.True(info.Moved);
    }

    [Fact]
    public void A_refused_read_forgets_the_start_so_the_touch_begins_again()
    {
        Fingers((1, 100, 100));
        Read();
        var token = _global.DisableInput();
        // The refused read is the point of the test: it drops the stored start, so the finger that
        // never left reads Began in the next frame instead of Stationary.
        _input.GetTouch(0, out _);
        _global.EnableInput(token);

        Fingers((1, 100, 100));
        Assert.Equal(TouchPhase.Began, Read().Phase);
    }

    [Fact]
    public void Reads_beyond_the_count_answer_false_and_the_wheel_comes_from_the_engine()
    {
        Input.FeedMouse(Vector2.Zero, false, false, false, 2.5f);
        Fingers((1, 100, 100));
        Assert.False(_input.GetTouchDiscardGlobal(1, out var info));
        Assert.Equal(default, info);
        Assert.Equal(new Vector2(0, 2.5f), _input.MouseScrollDelta);
        // A negative index is a caller's mistake and throws, while an index past the count only
        // answers false.
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouchDiscardGlobal(-1, out _));
    }

    [Fact]
    public void The_container_builds_both_services_with_or_without_a_ui_probe()
    {
        var services = new ServiceCollection();
        services.AddSingleton<IGlobalInputService, GlobalInputService>();
        services.AddSingleton<IInputService, InputService>();
        using (var plain = services.BuildServiceProvider())
        {
            Assert.True(plain.GetRequiredService<IInputService>().IsTouchEnabled);
        }

        // A provider that is already built does not see later registrations, so a second one is
        // built to include the probe.
        services.AddSingleton<ITouchUIProbe>(_ui);
        using var withUI = services.BuildServiceProvider();
        var global = withUI.GetRequiredService<IGlobalInputService>();
        // Switching off and on again clears the stage target once, which proves that the container
        // passed the probe to the global service.
        global.EnableInput(global.DisableInput());
        Assert.Equal(1, _ui.StageClears);
    }
}
