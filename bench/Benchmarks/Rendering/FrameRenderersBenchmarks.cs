/*
 * Measures one frame of the static renderer registry against a surface that counts calls instead
 * of drawing. Setup resets the registry, fills it with quads and turns the overlay on; each run
 * then records a frame time and renders. The registry is shared by the process, so cleanup resets
 * it again.
 */
using BenchmarkDotNet.Attributes;
using Platform.Rendering;

namespace QZBench.Rendering;

/// <summary>Drawing one frame through the renderer registry with the frame-time overlay on; must not allocate.</summary>
[MemoryDiagnoser]
public class FrameRenderersBenchmarks
{
    private readonly CountingSurface _surface = new();

    [Params(100)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        FrameRenderers.Reset();
        // Orders repeat from 0 to 6, so many quads share an order and registration does not arrive
        // sorted.
        for (var i = 0; i < Renderers; i++) FrameRenderers.Register(new Quad(i % 7));
        FrameRenderers.FrameTimeOverlayEnabled = true;
        for (var i = 0; i < 100; i++) FrameRenderers.FrameTime.Record(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => FrameRenderers.Reset();

    [Benchmark]
    public int RenderFrame()
    {
        FrameRenderers.FrameTime.Record(0.0167f);
        FrameRenderers.RenderFrame(_surface);
        return _surface.Calls;
    }

    private sealed class Quad(int order) : IFrameRenderer
    {
        public int Order => order;

        public void Render(IDrawSurface surface) => surface.FillRect(order, order, 10, 10, RenderColor.White);
    }

    private sealed class CountingSurface : IDrawSurface
    {
        public int Calls;

        public int Width => 1080;

        public int Height => 1920;

        public void FillRect(float x, float y, float width, float height, RenderColor color) => Calls++;

        /// <summary>
        /// Adds the text's length, not one, so the returned count also depends on how many
        /// characters are drawn.
        /// </summary>
        public void DrawText(ReadOnlySpan<char> text, float x, float y, float fontSize, RenderColor color) => Calls += text.Length;
    }
}
