using Platform.Engine;
using Platform.Rendering;

namespace QZShell.Tests;

/// <summary>
/// A render device for headless tests: it draws nothing and records every call in order, with each blit's
/// sizes, pass and the material's float values at that moment. Plug it in with <see cref="Install"/>; the
/// engine reset unplugs it.
/// </summary>
public sealed class RecordingRenderDevice : IRenderDevice
{
    /// <summary>One recorded call: "blit", "camera", "create" or "release".</summary>
    public sealed record Call(string Kind, (int W, int H)? Source, (int W, int H)? Destination, int Pass, string? Camera, IReadOnlyDictionary<string, float> Floats);

    private static readonly IReadOnlyDictionary<string, float> s_none = new Dictionary<string, float>();

    private readonly string[] _watched;

    public List<Call> Calls { get; } = new();

    /// <param name="watchedFloats">Material float properties to record at each blit.</param>
    public RecordingRenderDevice(params string[] watchedFloats) => _watched = watchedFloats;

    public static RecordingRenderDevice Install(params string[] watchedFloats)
    {
        var device = new RecordingRenderDevice(watchedFloats);
        RenderTexture.Device = device;
        return device;
    }

    public IEnumerable<Call> Blits => Calls.Where(c => c.Kind == "blit");

    public bool CreateTexture(RenderTexture texture)
    {
        Calls.Add(new Call("create", (texture.Width, texture.Height), null, -1, null, s_none));
        return true;
    }

    public void ReleaseTexture(RenderTexture texture) =>
        Calls.Add(new Call("release", (texture.Width, texture.Height), null, -1, null, s_none));

    public void Blit(RenderTexture source, RenderTexture? destination, Material? material, int pass)
    {
        var floats = new Dictionary<string, float>();
        if (material is not null)
            foreach (var name in _watched) floats[name] = material.GetFloat(name);
        Calls.Add(new Call("blit", (source.Width, source.Height), destination is null ? null : (destination.Width, destination.Height),
            material is null ? -1 : pass, null, floats));
    }

    public void DrawCamera(Camera camera, RenderTexture? destination, bool clear) =>
        Calls.Add(new Call("camera", null, destination is null ? null : (destination.Width, destination.Height), clear ? 1 : 0, camera.Name, s_none));
}
