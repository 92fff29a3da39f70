/*
 * Checks how the frame throttle sets the target frame rate from the render interval, two switches,
 * pointer state and scrolling. The settings are static, so they are reset before and after each
 * test. A test sets the interval, starts the component, feeds input and advances frames, reading
 * the target rate after each step. An idle frame aims at 30 over the interval, but not below 1,
 * while an interval of 1 leaves the application's own rate alone.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.Tests.Utils.Common;
using QZGame.Runtime.App.HotUpdate;
using QZShell.Tests;

namespace QZEngine.Runtime.Tests.Render.Scripts;

public sealed class IntervalPerfTests : SceneFixture
{
    public IntervalPerfTests()
    {
        IntervalPerf.ResetSwitchesForTests();
        // Handlers left by an earlier component are dropped, so a handler found later was added by
        // the component under test.
        ToolkitScrollPane.OnScrollPaneScrolled = null;
        // What the start-up sets.
        Application.TargetFrameRate = 60;
    }

    public override void Dispose()
    {
        IntervalPerf.ResetSwitchesForTests();
        base.Dispose();
    }

    private static void StartThrottle()
    {
        new GameObject("perf").AddComponent<IntervalPerf>();
        // This first frame both starts the component and applies the throttle, so tests can read
        // the target right after it.
        FrameDriver.Frames(1);
    }

    private static void Pointer(bool down) => Input.FeedMouse(Vector2.Zero, down, false, false, 0f);

    [Fact]
    public void Starting_switches_vsync_off_and_sets_the_render_interval_once()
    {
        Util.SetRenderFrameInterval(3);
        StartThrottle();
        Assert.Equal(0, Screen.VSyncCount);
        Assert.Equal(3, EngineLoop.RenderFrameInterval);

        // A later change reaches the target rate, 30 / 5 = 6, but the engine's render interval
        // keeps the 3 it got at the start.
        Util.SetRenderFrameInterval(5);
        FrameDriver.Frames(2);
        Assert.Equal(3, EngineLoop.RenderFrameInterval);
        Assert.Equal(30 / 5, Application.TargetFrameRate);
    }

    [Fact]
    public void With_the_default_interval_the_frame_rate_the_app_set_stays()
    {
        StartThrottle();
        Pointer(true);
        FrameDriver.Frames(2);
        Pointer(false);
        FrameDriver.Frames(2);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// Only the first row throttles, to 30 / 2 = 15. In the others the 60 set by the constructor is
    /// left untouched.
    /// </summary>
    [Theory]
    // global switch, own switch, pointer down, expected target after one frame
    [InlineData(true, true, false, 15)]
    [InlineData(true, true, true, 60)]
    [InlineData(false, true, false, 60)]
    [InlineData(true, false, false, 60)]
    public void An_idle_frame_targets_the_frame_rate_over_the_interval_while_both_switches_are_on(bool global, bool own, bool pointer, int expected)
    {
        Util.SetRenderFrameInterval(2);
        Util.SetRenderFrameGlobalEnabled(global);
        Util.SenRenderFrameEnabled(own);
        // The pointer is fed before the start, so the first frame already sees it.
        Pointer(pointer);
        StartThrottle();
        Assert.Equal(expected, Application.TargetFrameRate);
    }

    [Fact]
    public void Once_changed_a_pointer_down_targets_the_full_throttle_rate_and_a_scroll_one_idle_frame_of_it()
    {
        Util.SetRenderFrameInterval(2);
        StartThrottle();
        Assert.Equal(15, Application.TargetFrameRate);

        // After the throttle has changed the rate, activity restores 30 and not the application's
        // 60.
        Pointer(true);
        FrameDriver.Frames(1);
        Assert.Equal(30, Application.TargetFrameRate);
        Pointer(false);
        FrameDriver.Frames(1);
        Assert.Equal(15, Application.TargetFrameRate);

        // No pointer is down here, so the event alone lifts the rate, and the lift lasts one
        // frame.
        ToolkitScrollPane.OnScrollPaneScrolled!.Invoke(new EventContext());
        FrameDriver.Frames(1);
        Assert.Equal(30, Application.TargetFrameRate);
        FrameDriver.Frames(1);
        Assert.Equal(15, Application.TargetFrameRate);
    }

    [Fact]
    public void An_interval_larger_than_the_frame_rate_still_targets_one_frame_per_second()
    {
        // 30 / 40 is 0 in whole numbers, which is raised to 1.
        Util.SetRenderFrameInterval(40);
        StartThrottle();
        Assert.Equal(1, Application.TargetFrameRate);
    }

    [Fact]
    public void An_interval_below_one_is_used_as_one()
    {
        Util.SetRenderFrameInterval(0);
        StartThrottle();
        Assert.Equal(1, EngineLoop.RenderFrameInterval);
        Assert.Equal(60, Application.TargetFrameRate);
        // A negative interval set while running is treated like 0 and leaves the rate at 60.
        Util.SetRenderFrameInterval(-4);
        FrameDriver.Frames(1);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
