/*
 * Tests the overlay that averages recent frame times and draws them as text. Record takes a time
 * in seconds, Text gives the average in milliseconds with the frame rate, and Render draws a band
 * with that text on a surface. The tests call these directly, without a registry or an engine
 * loop.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class FrameTimeOverlayTests
{
    [Fact]
    public void The_text_shows_the_average_of_the_last_sixty_frames()
    {
        var overlay = new FrameTimeOverlay();
        Assert.Equal(string.Empty, overlay.Text.ToString());

        for (var i = 0; i < 60; i++) overlay.Record(0.1f);
        Assert.Equal("100.0 ms  10 fps", overlay.Text.ToString());

        // Sixty fast frames push every slow one out of the window.
        for (var i = 0; i < 59; i++) overlay.Record(0.01f);
        // One slow frame is still in the window, so the average is (0.1 + 59 × 0.01) / 60 = 0.0115
        // seconds, or 11.5 ms. The next fast frame pushes it out.
        Assert.NotEqual("10.0 ms  100 fps", overlay.Text.ToString());
        overlay.Record(0.01f);
        Assert.Equal("10.0 ms  100 fps", overlay.Text.ToString());
        Assert.Equal(FrameTimeOverlay.WindowSize, overlay.SampleCount);
    }

    /// <summary>
    /// Bad values must be dropped before they enter the average. A single NaN or infinity would
    /// otherwise spoil the sum for as long as it stayed in the window.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.5f)]
    public void Impossible_frame_times_are_ignored(float delta)
    {
        var overlay = new FrameTimeOverlay();
        overlay.Record(0.04f);

        overlay.Record(delta);

        Assert.Equal(1, overlay.SampleCount);
        Assert.Equal("40.0 ms  25 fps", overlay.Text.ToString());
    }

    [Fact]
    public void Extreme_frame_times_still_fit_the_text()
    {
        var overlay = new FrameTimeOverlay();

        overlay.Record(float.MaxValue);
        // The shown time is capped at 999999.9 ms, which keeps the text to a bounded length.
        Assert.Equal("999999.9 ms  0 fps", overlay.Text.ToString());

        overlay.Reset();
        overlay.Record(0f);
        // A zero frame time has no finite frame rate, so the text shows 0 fps instead of the
        // result of a division by zero.
        Assert.Equal("0.0 ms  0 fps", overlay.Text.ToString());
    }

    /// <summary>
    /// The font size is the screen height divided by 40, so 1920 gives 48 and 960 gives 24. A
    /// height of 200 would give 5 and is raised to 10.
    /// </summary>
    [Theory]
    [InlineData(1920, 48)]
    [InlineData(960, 24)]
    [InlineData(200, 10)] // never below a readable size
    public void The_text_sits_on_a_band_in_the_top_left_sized_after_the_screen_height(int height, float fontSize)
    {
        var overlay = new FrameTimeOverlay();
        overlay.Record(0.02f);
        var surface = new RecordingSurface { Width = height / 2, Height = height };

        overlay.Render(surface);

        Assert.Equal(2, surface.Calls.Count);
        Assert.StartsWith("rect 0,0 ", surface.Calls[0]);
        Assert.EndsWith($"size {fontSize}", surface.Calls[1]);
        Assert.StartsWith("text '20.0 ms  50 fps'", surface.Calls[1]);
    }
}
