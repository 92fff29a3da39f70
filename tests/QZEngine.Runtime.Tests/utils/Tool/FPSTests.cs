/*
 * Checks the FPS component by advancing engine frames of chosen length and reading the two label
 * strings it builds. Counter creates the component, Frames from the fixture drives it, and a label
 * changes only when a second of frame time has been used up. TextSurface stands in for the screen
 * and records the drawn text.
 */
using Platform.Engine;
using Platform.Rendering;
using QZEngine.Runtime.Tests.Platform;
using QZGame.Tool;

namespace QZEngine.Runtime.Tests.Utils.Tool;

public sealed class FPSTests : EngineServicesFixture
{
    private sealed class TextSurface : IDrawSurface
    {
        public List<(string Text, float X, float Y, float Size, RenderColor Color)> Texts { get; } = new();

        public int Width => 1080;

        public int Height => 1920;

        public void FillRect(float x, float y, float width, float height, RenderColor color)
        {
        }

        /// <summary>
        /// The span is turned into a string because a span cannot be kept in a list.
        /// </summary>
        public void DrawText(ReadOnlySpan<char> text, float x, float y, float fontSize, RenderColor color) =>
            Texts.Add((text.ToString(), x, y, fontSize, color));
    }

    private static FPS Counter()
    {
        // Allows deltas of up to one second, so frames of 0.25 and 0.5 seconds count in full.
        Time.MaximumDeltaTime = 1f;
        var fps = new GameObject("fps").AddComponent<FPS>();
        return fps;
    }

    [Fact]
    public void The_interval_ends_when_its_second_is_spent_and_shows_the_average_and_the_slowest_frame()
    {
        var fps = Counter();
        Frames(1, 0.25f);
        Frames(1, 0.25f);
        Assert.Equal(string.Empty, fps.fpsFormat);

        Frames(1, 0.5f);

        // The average is taken over per-frame rates: (4 + 4 + 2) / 3 = 3.33, not 3 frames in 1
        // second. The slowest frame gives 1 / 0.5 = 2.00.
        Assert.Equal("3.33FPS", fps.fpsFormat);
        Assert.Equal("2.00Min FPS", fps.minfps);
    }

    [Fact]
    public void The_next_interval_starts_afresh()
    {
        var fps = Counter();
        Frames(3, 0.25f);
        Frames(1, 0.25f);
        Assert.Equal("4.00FPS", fps.fpsFormat);

        Frames(10, 0.1f);
        Assert.Equal("10.00FPS", fps.fpsFormat);
        // A minimum carried over from the first interval would still read 4.00 here.
        Assert.Equal("10.00Min FPS", fps.minfps);
    }

    [Fact]
    public void Frames_of_stopped_time_do_not_make_the_rate_infinite()
    {
        var fps = Counter();
        Frames(2, 0.25f);
        // A zero delta has no finite rate. The three stopped frames must add neither rate nor
        // count, so the four moving frames still average 4.00.
        Time.TimeScale = 0f;
        Frames(3, 0.25f);
        Time.TimeScale = 1f;
        Frames(2, 0.25f);

        Assert.Equal("4.00FPS", fps.fpsFormat);
    }

    [Fact]
    public void Both_labels_are_drawn_in_red_at_size_sixty_while_enabled()
    {
        var fps = Counter();
        Frames(4, 0.25f);
        var surface = new TextSurface();

        FrameRenderers.RenderFrame(surface);
        var red = new RenderColor(255, 0, 0);
        Assert.Equal([("4.00FPS", 0f, 0f, 60f, red), ("4.00Min FPS", 0f, 80f, 60f, red)], surface.Texts);

        fps.Enabled = false;
        surface.Texts.Clear();
        FrameRenderers.RenderFrame(surface);
        Assert.Empty(surface.Texts);
    }
}
