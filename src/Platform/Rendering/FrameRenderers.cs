using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// What the backend draws each frame: the clear colour, the registered renderers in order, then the optional
/// frame-time overlay. Main thread only. Registering copies the list, so a renderer may register or unregister
/// renderers while drawing; the change takes effect on the next frame. Drawing a frame allocates nothing.
/// </summary>
public static class FrameRenderers
{
    /// <summary>The colour the screen is cleared to before any renderer draws.</summary>
    public static readonly RenderColor DefaultClearColor = new(24, 28, 36);

    private static IFrameRenderer[] s_renderers = Array.Empty<IFrameRenderer>();

    public static RenderColor ClearColor { get; set; } = DefaultClearColor;

    /// <summary>Whether the frame-time overlay is drawn over everything else.</summary>
    public static bool FrameTimeOverlayEnabled { get; set; }

    /// <summary>The frame-time overlay; the host records every frame's real duration in it.</summary>
    internal static FrameTimeOverlay FrameTime { get; } = new();

    /// <summary>Number of registered renderers.</summary>
    public static int Count => s_renderers.Length;

    /// <summary>Adds a renderer; registering one that is already registered does nothing.</summary>
    public static void Register(IFrameRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var current = s_renderers;
        if (IndexOf(current, renderer) >= 0) return;

        // Insert after every renderer of lower or equal order so equal orders keep registration order.
        var order = renderer.Order;
        var at = current.Length;
        while (at > 0 && current[at - 1].Order > order) at--;
        var next = new IFrameRenderer[current.Length + 1];
        Array.Copy(current, 0, next, 0, at);
        next[at] = renderer;
        Array.Copy(current, at, next, at + 1, current.Length - at);
        s_renderers = next;
    }

    /// <summary>Removes this very renderer (by reference); false when it was not registered.</summary>
    public static bool Unregister(IFrameRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var current = s_renderers;
        var index = IndexOf(current, renderer);
        if (index < 0) return false;
        var next = new IFrameRenderer[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        s_renderers = next;
        return true;
    }

    /// <summary>
    /// Draws the registered renderers and, when enabled, the overlay; the backend has already cleared the
    /// frame to <see cref="ClearColor"/>. A renderer that throws is reported on the console and the others
    /// still draw.
    /// </summary>
    public static void RenderFrame(IDrawSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        var renderers = s_renderers;
        for (var i = 0; i < renderers.Length; i++)
        {
            try
            {
                renderers[i].Render(surface);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        if (FrameTimeOverlayEnabled) FrameTime.Render(surface);
    }

    /// <summary>Back to the start state: no renderers, default clear colour, overlay off and empty.</summary>
    public static void Reset()
    {
        s_renderers = Array.Empty<IFrameRenderer>();
        ClearColor = DefaultClearColor;
        FrameTimeOverlayEnabled = false;
        FrameTime.Reset();
    }

    private static int IndexOf(IFrameRenderer[] list, IFrameRenderer renderer)
    {
        for (var i = 0; i < list.Length; i++)
            if (ReferenceEquals(list[i], renderer)) return i;
        return -1;
    }
}
