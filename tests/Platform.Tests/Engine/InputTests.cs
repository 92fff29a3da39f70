/*
 * Checks how raw host input becomes per-frame state. A test feeds touches, mouse or keys, runs a
 * frame so that Input takes them in, and then reads the result. Touches must be fed again for each
 * frame or they end, while a mouse button or key stays held until a release is fed. The last test
 * covers OnGUI, which runs when the host calls RunGui.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class InputTests : EngineFixture
{
    [Fact]
    public void Touch_phases_follow_the_fed_ids_across_frames()
    {
        Input.FeedTouch(7, new Vector2(10, 10));
        Frames(1);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        Input.FeedTouch(7, new Vector2(10, 10));
        Input.FeedTouch(8, new Vector2(50, 50));
        Frames(1);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).Phase);

        // Finger 7 is not fed this time, which counts as lifting it. Fingers still down are listed
        // first, so 8 moves to index 0 and the ended 7 follows at index 1.
        Input.FeedTouch(8, new Vector2(55, 50));
        Frames(1);
        var moved = Input.GetTouch(0);
        // The delta is the step since the last frame: (55, 50) - (50, 50) = (5, 0).
        Assert.Equal((8, TouchPhase.Moved, new Vector2(5, 0)), (moved.FingerId, moved.Phase, moved.DeltaPosition));
        Assert.Equal((7, TouchPhase.Ended), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));

        // Nothing is fed, so finger 8 ends now; finger 7 was reported as ended once and is gone.
        Frames(1);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Frames(1);
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Mouse_button_edges_last_one_frame()
    {
        Input.FeedMouse(new Vector2(1, 2), leftDown: true, rightDown: false, middleDown: false, wheel: 1.5f);
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        Assert.Equal(new Vector2(0, 1.5f), Input.MouseScrollDelta);
        // No new feed: the button stays down, but its down edge and the wheel movement are
        // cleared.
        Frames(1);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Input.FeedMouse(new Vector2(1, 2), false, false, false, 0);
        Frames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Back_key_edges_last_one_frame_and_other_keys_are_never_reported()
    {
        Input.FeedKey(KeyCode.Escape, true);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape));
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        // KeyCode.None is fed as pressed to show that it is ignored, both as a held key and as an
        // edge.
        Input.FeedKey(KeyCode.None, true);
        Input.FeedKey(KeyCode.Escape, false);
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape) || Input.GetKey(KeyCode.None) || Input.GetKeyDown(KeyCode.None));
        Frames(1);
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Drawing_callbacks_reach_enabled_behaviours_when_the_host_asks()
    {
        var drawn = new GameObject("fps").AddComponent<Label>();
        var hidden = new GameObject("off").AddComponent<Label>();
        hidden.Enabled = false;
        Frames(1);
        // A normal frame does not call OnGUI, so the count is still zero before RunGui.
        Assert.Equal(0, drawn.Draws);
        EngineLoop.RunGui();
        Assert.Equal(1, drawn.Draws);
        Assert.Equal(0, hidden.Draws);
    }

    private sealed class Label : ScriptBehaviour
    {
        public int Draws;

        protected internal override void OnGUI() => Draws++;
    }
}
