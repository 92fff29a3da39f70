/*
 * Tests how cameras are drawn in one frame and how image effects are chained behind a camera. A
 * recording device stands in for the real one and lists the calls it gets, while the Effect
 * component writes its source and destination to a static log. The tests build cameras and
 * effects, call CameraRendering.RenderAll, and then check the order, the clearing and that the
 * temporary textures were given back.
 */
using Platform.Engine;
using Platform.Rendering;
using QZShell.Tests;

namespace Platform.Tests.Rendering;

public sealed class CameraRenderingTests : EngineFixture
{
    private sealed class Effect : ScriptBehaviour, IRenderImageEffect
    {
        /// <summary>
        /// Shared by the Effect instances, so it shows their order across components. It outlives a
        /// test, so a test that reads it has to clear it first.
        /// </summary>
        public static readonly List<string> Log = new();

        public string Tag2 = "";

        public RenderTexture? LastDestination;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // A null destination means the screen. An entry such as "a:temp->screen" shows which
            // effect ran, where it read from and where it wrote.
            Log.Add(Tag2 + ":" + (source.IsTemporary ? "temp" : "other") + "->" + (destination is null ? "screen" : destination.IsTemporary ? "temp" : "target"));
            LastDestination = destination;
            Graphics.Blit(source, destination);
        }
    }

    /// <summary>
    /// The cameras are made out of depth order on purpose. The one at -1 draws first and clears the
    /// screen, the one at 5 draws over it without clearing, and the one at 10 clears because it has
    /// a texture of its own. The disabled camera is not counted.
    /// </summary>
    [Fact]
    public void Cameras_draw_by_depth_the_first_screen_camera_clears_and_targets_always_clear()
    {
        var device = RecordingRenderDevice.Install();
        var front = new GameObject("front").AddComponent<Camera>();
        front.Depth = 5;
        var back = new GameObject("back").AddComponent<Camera>();
        back.Depth = -1;
        var light = new GameObject("light").AddComponent<Camera>();
        light.Depth = 10;
        light.TargetTexture = new RenderTexture(64, 64, 0);
        new GameObject("off").AddComponent<Camera>().Enabled = false;

        Assert.True(CameraRendering.RenderAll(device));

        var drawn = device.Calls.Where(c => c.Kind == "camera").Select(c => (c.Camera ?? "", c.Pass == 1)).ToArray();
        Assert.Equal(new[] { ("back", true), ("front", false), ("light", true) }, drawn);
        Assert.Equal(3, CameraRendering.CamerasDrawn);
    }

    [Fact]
    public void Effects_run_in_order_each_on_the_previous_result_and_every_temporary_is_released()
    {
        var device = RecordingRenderDevice.Install();
        Effect.Log.Clear();
        var go = new GameObject("camera");
        go.AddComponent<Camera>();
        go.AddComponent<Effect>().Tag2 = "a";
        go.AddComponent<Effect>().Tag2 = "b";
        // A disabled effect in the middle must be skipped without breaking the chain, so b still
        // feeds c.
        go.AddComponent<Effect>().Enabled = false;
        go.AddComponent<Effect>().Tag2 = "c";

        CameraRendering.RenderAll(device);
        // A second frame shows that the chain repeats in full, with 3 + 3 = 6 log entries, and
        // that no temporaries pile up between frames.
        CameraRendering.RenderAll(device);

        Assert.Equal(new[] { "a:temp->temp", "b:temp->temp", "c:temp->screen" }, Effect.Log.Take(3));
        Assert.Equal(6, Effect.Log.Count);
        Assert.Equal(0, RenderTexture.OutstandingTemporaries);
        // The camera drew into a temporary of the screen's size.
        Assert.Equal((Screen.Width, Screen.Height), device.Calls.First(c => c.Kind == "camera").Destination);
    }

    /// <summary>
    /// The throwing effect sits between two working ones, so it fails while the chain has
    /// temporaries in use. They must be released all the same, and the error must reach the
    /// console.
    /// </summary>
    [Fact]
    public void An_effect_that_throws_still_gives_its_temporaries_back()
    {
        var device = RecordingRenderDevice.Install();
        var go = new GameObject("camera");
        go.AddComponent<Camera>();
        go.AddComponent<Effect>();
        go.AddComponent<Thrower>();
        go.AddComponent<Effect>();

        CameraRendering.RenderAll(device);

        Assert.Equal(0, RenderTexture.OutstandingTemporaries);
        Assert.Contains(Console.Messages, m => m.Type == LogType.Exception || m.Message.Contains("effect failed", StringComparison.Ordinal));
    }

    private sealed class Thrower : ScriptBehaviour, IRenderImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => throw new InvalidOperationException("effect failed");
    }
}
