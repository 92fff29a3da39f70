using Platform.Engine;
using Platform.Rendering;

/// <summary>
/// A dual Kawase blur of its camera's image: the image is copied into a down-scaled level, blurred down a
/// chain of halving levels (pass 0) and back up (pass 1), then copied out. The levels are pooled temporaries
/// taken when the component is enabled, sized from the screen then, and released when it is disabled.
/// Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class DualKawaseBlur : ScriptBehaviour, IRenderImageEffect
{
    public float blurRadius = 5f;

    /// <summary>Number of levels; used as at least 1.</summary>
    public int iteration = 4;

    /// <summary>Divisor from the screen size to level 0; used as at least 1.</summary>
    public int RTDownScaling = 2;

    /// <summary>The blur material (pass 0 down, pass 1 up, "_BlurRadius").</summary>
    public Material? dualKawaseMat;

    public int _BlurRadiusID;
    public RenderTexture[]? renderTextures;
    public int iterateTimes;

    protected override void OnEnable()
    {
        _BlurRadiusID = Shader.PropertyToID("_BlurRadius");
        renderTextures = BlurLevels.Make(iteration, RTDownScaling);
        iterateTimes = renderTextures.Length;
    }

    protected override void OnDisable()
    {
        BlurLevels.Release(renderTextures);
        renderTextures = null;
    }

    /// <summary>Blurs <paramref name="source"/> into <paramref name="destination"/> through the component's own levels.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (renderTextures is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        RenderBlurImage(source, destination, renderTextures);
    }

    /// <summary>The blur with a caller's levels; it runs <see cref="iterateTimes"/> levels (at most the array's length).</summary>
    public void RenderBlurImage(RenderTexture src, RenderTexture? dest, RenderTexture[] textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var n = System.Math.Min(iterateTimes, textures.Length);
        var material = dualKawaseMat;
        if (n < 1 || material is null)
        {
            Graphics.Blit(src, dest);
            return;
        }
        material.SetFloat(_BlurRadiusID, blurRadius);
        Graphics.Blit(src, textures[0]);
        for (var j = 0; j < n - 1; j++) Graphics.Blit(textures[j], textures[j + 1], material, 0);
        for (var i = n - 1; i >= 1; i--) Graphics.Blit(textures[i], textures[i - 1], material, 1);
        Graphics.Blit(textures[0], dest);
    }
}
#pragma warning restore IDE1006
