/*
 * Tests FramePacer against a hand-set clock, so no real time passes. SetRate fixes the deadlines,
 * BeginFrame returns the seconds since the previous frame began, and EndFrame returns how long to
 * wait for the next deadline.
 */
using System.Diagnostics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class FramePacerTests
{
    private long _now;

    private FramePacer Pacer() => new(() => _now);

    private void At(double seconds) => _now = (long)(seconds * Stopwatch.Frequency);

    [Fact]
    public void Frames_are_due_one_period_apart_from_the_rate_change_and_a_late_frame_does_not_shift_them()
    {
        var pacer = Pacer();
        At(1.0);
        Assert.True(pacer.SetRate(10));
        Assert.False(pacer.SetRate(10));

        // With no earlier frame to measure from, the first delta is one period.
        Assert.Equal(0.1f, pacer.BeginFrame());
        At(1.03);
        Assert.Equal(0.07, pacer.EndFrame().TotalSeconds, 3);

        At(1.1);
        Assert.Equal(0.1f, pacer.BeginFrame(), 3);
        At(1.35);
        Assert.Equal(TimeSpan.Zero, pacer.EndFrame());

        At(1.35);
        Assert.Equal(0.25f, pacer.BeginFrame(), 3);
        At(1.36);
        // Deadlines run 1.1, 1.2, 1.3, 1.4. This third frame owns 1.3, already past; the fourth
        // waits 1.4 - 1.36 = 0.04.
        Assert.Equal(0.0, pacer.EndFrame().TotalSeconds, 3);
        At(1.36);
        pacer.BeginFrame();
        Assert.Equal(0.04, pacer.EndFrame().TotalSeconds, 3);
    }

    [Fact]
    public void A_rate_change_restarts_the_deadlines_from_that_moment()
    {
        var pacer = Pacer();
        At(0);
        pacer.SetRate(10);
        pacer.BeginFrame();
        At(0.5);
        Assert.Equal(TimeSpan.Zero, pacer.EndFrame());

        Assert.True(pacer.SetRate(20));
        pacer.BeginFrame();
        At(0.51);
        // The new period counts from the change at 0.5, so the deadline is 0.55.
        Assert.Equal(0.04, pacer.EndFrame().TotalSeconds, 3);
    }
}
