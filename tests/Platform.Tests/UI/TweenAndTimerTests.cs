/*
 * Checks tweens and timers by advancing frames with chosen lengths and comparing positions, counts
 * and call logs. Both kinds of work live in static registries, so each test accounts for
 * everything it starts before reading a count. Two tests set the time scale to zero to prove that
 * progress follows unscaled time. Others change the registry from inside a callback, while the
 * frame that runs the callback is still in progress.
 */
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TweenAndTimerTests : ToolkitFixture
{
    /// <summary>
    /// Shares follow the quadratic curves over one second: QuadOut at 0.5 is 1 - 0.5 * 0.5 = 0.75,
    /// and QuadInOut at 0.25 is 2 * 0.25 * 0.25 = 0.125. The 1.5 second case overshoots and must
    /// stop at exactly 1.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.0f, 0.0f)]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.Linear, 1.0f, 1.0f)]
    [InlineData(EaseType.QuadIn, 0.5f, 0.25f)]
    [InlineData(EaseType.QuadOut, 0.5f, 0.75f)]
    [InlineData(EaseType.QuadInOut, 0.25f, 0.125f)]
    [InlineData(EaseType.QuadInOut, 1.5f, 1.0f)]
    public void Tweens_run_on_unscaled_time_while_the_game_is_paused(EaseType ease, float seconds, float share)
    {
        Time.TimeScale = 0;
        var target = new ToolkitGraph();
        target.SetPosition(0, 100);
        target.Alpha = 1;
        var completed = 0;
        ToolkitTweens.TweenMoveY(target, 300, 1f).SetEase(ease).OnComplete(() => completed++);
        ToolkitTweens.TweenFade(target, 0, 1f).SetEase(ease);
        // With zero seconds no frame runs, so the start values and both live tweens are checked.
        if (seconds > 0) Frames(1, seconds);
        Assert.Equal(100 + 200 * share, target.Y, 3);
        Assert.Equal(1 - share, target.Alpha, 3);
        Assert.Equal(share >= 1 ? 1 : 0, completed);
        Assert.Equal(share >= 1 ? 0 : 2, ToolkitTweens.Count);
    }

    [Fact]
    public void A_tween_of_a_disposed_target_stops_untouched_and_kill_inside_a_callback_is_safe()
    {
        var gone = new ToolkitGraph();
        ToolkitTweens.TweenMoveX(gone, 100, 1f).OnComplete(() => Assert.Fail("a disposed target completed"));
        gone.Dispose();
        var a = new ToolkitGraph();
        var b = new ToolkitGraph();
        var log = new List<string>();
        // The callback kills everything and then starts a new tween on the same target. That tween
        // must survive the kills made before it and finish in the next frame, while b never
        // completes.
        ToolkitTweens.TweenMoveX(a, 10, 0.1f).OnComplete(() =>
        {
            log.Add("a done");
            ToolkitTweens.Kill(a);
            ToolkitTweens.Kill(b);
            ToolkitTweens.KillAll();
            ToolkitTweens.TweenMoveY(a, 50, 0.1f).OnComplete(() => log.Add("a again"));
        });
        ToolkitTweens.TweenMoveX(b, 10, 0.5f).OnComplete(() => log.Add("b done"));
        Frames(1, 0.2f);
        Assert.Equal(0, gone.X);
        Assert.True(ToolkitTweens.IsTweening(a));
        Frames(1, 0.2f);
        Assert.Equal(new[] { "a done", "a again" }, log);
        Assert.Equal(50, a.Y);

        ToolkitTweens.TweenScale(a, new System.Numerics.Vector2(2, 2), 1f);
        // Completing on kill jumps to the end value, so the scale is 2 without any frame.
        ToolkitTweens.Kill(a, complete: true);
        Assert.Equal(2, a.ScaleX);
        ToolkitTweens.Clean();
        ToolkitTweens.Clean();
        Assert.Equal(0, ToolkitTweens.Count);
    }

    [Fact]
    public void A_tween_restarted_from_a_remembered_origin_ends_at_the_origin()
    {
        var window = new ToolkitGraph();
        window.SetPosition(0, 100);
        const float originY = 100;
        void Start()
        {
            // Killing first keeps the interrupted tween from running its completion as well.
            // Offsets use the constant rather than the current Y, so a restart halfway does not
            // shift the end point.
            ToolkitTweens.Kill(window);
            window.Y = originY + 20;
            ToolkitTweens.TweenMoveY(window, originY - 20, 0.1f).OnComplete(() => ToolkitTweens.TweenMoveY(window, originY, 0.1f));
        }
        Start();
        Frames(1, 0.05f);
        Start();
        // The two chained tweens need 0.2 seconds, and five frames give 0.25.
        Frames(5, 0.05f);
        Assert.Equal(originY, window.Y);
    }

    [Fact]
    public void Timers_repeat_on_unscaled_time_and_may_remove_themselves()
    {
        Time.TimeScale = 0;
        var calls = new List<string>();
        // Declared before the lambda is assigned, because the lambda passes this same delegate to
        // Remove.
        ToolkitTimerCallback? self = null;
        var selfCalls = 0;
        self = p =>
        {
            calls.Add("self:" + p);
            if (++selfCalls == 2) ToolkitTimers.Remove(self!);
        };
        // A repeat count of 0 means no limit, so this timer ends only by removing itself on its
        // second call.
        ToolkitTimers.Add(0.1f, 0, self, "x");
        void Twice(object? p) => calls.Add("twice");
        ToolkitTimers.Add(0.1f, 2, Twice);
        ToolkitTimers.CallLater(p => calls.Add("later"));
        Frames(5, 0.1f);
        // The first frame runs all three in the order they were added; the second runs the two
        // repeating timers for the last time, and the other three frames add nothing.
        Assert.Equal(new[] { "self:x", "twice", "later", "self:x", "twice" }, calls);
        Assert.Equal(0, ToolkitTimers.Count);

        // Clears the whole timer set from inside one of its own callbacks.
        ToolkitTimers.Add(0.1f, 0, p => ToolkitTimers.DisposeAll());
        ToolkitTimers.Add(0.1f, 0, p => calls.Add("late"));
        Frames(2, 0.1f);
        Assert.Equal(0, ToolkitTimers.Count);
        ToolkitTimers.DisposeAll();
        ToolkitTimers.DisposeAll();
    }
}
