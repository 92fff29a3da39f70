using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Copies between images on the GPU through the plugged-in <see cref="IRenderDevice"/>; without one a blit only checks its arguments. Main thread.</summary>
public static class Graphics
{
    /// <summary>Blits done since start (or the last reset), drawn or not; for tests and the frame statistics.</summary>
    public static int BlitCount { get; private set; }

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> (null: the screen).</summary>
    public static void Blit(RenderTexture source, RenderTexture? destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        Run(source, destination, null, 0);
    }

    /// <summary>
    /// Draws <paramref name="source"/> over <paramref name="destination"/> (null: the screen) through pass
    /// <paramref name="pass"/> of the material's shader, the source bound as its main texture.
    /// </summary>
    public static void Blit(RenderTexture source, RenderTexture? destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)pass >= (uint)material.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), pass, "the shader " + material.ShaderName + " has " + material.PassCount + " pass(es)");
        Run(source, destination, material, pass);
    }

    private static void Run(RenderTexture source, RenderTexture? destination, Material? material, int pass)
    {
        BlitCount++;
        var device = RenderTexture.Device;
        if (device is null) return;
        if (!source.Create()) return;
        if (destination is not null && !destination.Create()) return;
        device.Blit(source, destination, material, pass);
    }

    internal static void ResetForTests() => BlitCount = 0;
}
