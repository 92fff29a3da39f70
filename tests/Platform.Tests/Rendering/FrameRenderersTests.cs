/*
 * Tests the static registry that draws frame renderers in order, with the frame time overlay on
 * top. Small renderers draw their own name to a recording surface, and DrawnNames runs one frame
 * and returns those names in drawing order. The registry is shared by the whole process, so it is
 * reset before and after each test.
 */
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class FrameRenderersTests : IDisposable
{
    private readonly RecordingSurface _surface = new();

    public FrameRenderersTests() => FrameRenderers.Reset();

    public void Dispose() => FrameRenderers.Reset();

    /// <summary>
    /// Draws its name first and runs the extra action afterwards. A renderer whose action throws
    /// therefore still appears in the list of drawn names.
    /// </summary>
    private sealed class Named(string name, int order, Action<IDrawSurface>? extra = null) : IFrameRenderer
    {
        public int Order => order;

        public void Render(IDrawSurface surface)
        {
            surface.DrawText(name, 0, 0, 1, RenderColor.White);
            extra?.Invoke(surface);
        }
    }

    // Equal by value: the registry must still tell two instances apart.
    private sealed record ValueRenderer(int Order) : IFrameRenderer
    {
        public void Render(IDrawSurface surface) => surface.DrawText("value", 0, 0, 1, RenderColor.White);
    }

    /// <summary>
    /// Clears the old calls, draws one frame and takes the text between the first pair of quotes,
    /// so "text 'ui' 0,0 size 1" gives "ui". A rectangle call has no quotes and would make the
    /// index fail, so this helper works only while the overlay is off.
    /// </summary>
    private List<string> DrawnNames()
    {
        _surface.Calls.Clear();
        FrameRenderers.RenderFrame(_surface);
        return _surface.Calls.ConvertAll(c => c.Split('\'')[1]);
    }

    [Fact]
    public void Renderers_draw_by_order_and_equal_orders_in_registration_order()
    {
        FrameRenderers.Register(new Named("ui", 10));
        FrameRenderers.Register(new Named("scene-a", 0));
        FrameRenderers.Register(new Named("back", -5));
        FrameRenderers.Register(new Named("scene-b", 0));
        FrameRenderers.Register(new Named("ui-top", 10));

        Assert.Equal(new[] { "back", "scene-a", "scene-b", "ui", "ui-top" }, DrawnNames());
    }

    /// <summary>
    /// The first frame still draws the victim and not the late renderer, although both changes were
    /// made before the victim's turn. The adder repeats its action in the second frame, where it
    /// changes nothing.
    /// </summary>
    [Fact]
    public void A_renderer_added_or_removed_while_drawing_counts_from_the_next_frame()
    {
        var late = new Named("late", 5);
        var victim = new Named("victim", 9);
        FrameRenderers.Register(new Named("adder", 0, _ => { FrameRenderers.Register(late); FrameRenderers.Unregister(victim); }));
        FrameRenderers.Register(victim);

        Assert.Equal(new[] { "adder", "victim" }, DrawnNames());
        Assert.Equal(new[] { "adder", "late" }, DrawnNames());
    }

    /// <summary>
    /// The two records are equal by value, yet both are registered. Adding the same instance twice
    /// counts once, and removing the twin leaves the first in place.
    /// </summary>
    [Fact]
    public void Registration_is_by_reference_and_idempotent()
    {
        var first = new ValueRenderer(0);
        var twin = new ValueRenderer(0);
        FrameRenderers.Register(first);
        FrameRenderers.Register(first);
        FrameRenderers.Register(twin);
        Assert.Equal(2, FrameRenderers.Count);

        Assert.True(FrameRenderers.Unregister(twin));
        Assert.False(FrameRenderers.Unregister(twin));
        Assert.Equal(1, FrameRenderers.Count);
        Assert.Equal(new[] { "value" }, DrawnNames());
    }

    [Fact]
    public void A_throwing_renderer_is_reported_and_the_others_still_draw()
    {
        FrameRenderers.Register(new Named("before", 0));
        FrameRenderers.Register(new Named("broken", 1, _ => throw new InvalidOperationException("renderer broke")));
        FrameRenderers.Register(new Named("after", 2));
        using var console = Debug.BeginCapture();
        var error = Debug.ErrorOutput;
        // Turns the error output off while the expected exception is reported. The setting is
        // static, so the finally block puts it back even when the assertion fails.
        Debug.ErrorOutput = null;
        try
        {
            Assert.Equal(new[] { "before", "broken", "after" }, DrawnNames());
        }
        finally
        {
            Debug.ErrorOutput = error;
        }
        Assert.True(console.Contains(LogType.Exception, "renderer broke"));
    }

    [Fact]
    public void The_overlay_draws_last_and_only_when_enabled()
    {
        FrameRenderers.Register(new Named("scene", 100));
        // The frame time is recorded while the overlay is off and shows once it is on: 0.02
        // seconds gives 20.0 ms and 50 fps.
        FrameRenderers.FrameTime.Record(0.02f);
        Assert.Equal(new[] { "scene" }, DrawnNames());

        FrameRenderers.FrameTimeOverlayEnabled = true;
        // Reads the calls directly because the overlay adds a rectangle, which DrawnNames cannot
        // handle. The overlay comes after the scene even though the scene has order 100.
        _surface.Calls.Clear();
        FrameRenderers.RenderFrame(_surface);

        Assert.Equal(3, _surface.Calls.Count);
        Assert.StartsWith("text 'scene'", _surface.Calls[0]);
        Assert.StartsWith("rect 0,0", _surface.Calls[1]);
        Assert.StartsWith("text '20.0 ms  50 fps'", _surface.Calls[2]);
    }
}
