using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>A draw surface that writes down every call, for checking what renderers drew and in which order.</summary>
internal sealed class RecordingSurface : IDrawSurface
{
    public readonly List<string> Calls = new();

    public int Width { get; init; } = 1080;

    public int Height { get; init; } = 1920;

    public void FillRect(float x, float y, float width, float height, RenderColor color) =>
        Calls.Add($"rect {x},{y} {width}x{height}");

    public void DrawText(ReadOnlySpan<char> text, float x, float y, float fontSize, RenderColor color) =>
        Calls.Add($"text '{text}' {x},{y} size {fontSize}");
}
