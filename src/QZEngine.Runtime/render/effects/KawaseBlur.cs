using Platform.Engine;
using Platform.Rendering;

/// <summary>
/// A Kawase blur of its camera's image: copied into a down-scaled level, blurred from each level into the next,
/// smaller one (pass 0), the last level copied out. Levels as <see cref="DualKawaseBlur"/> makes them. Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class KawaseBlur : ScriptBehaviour, IRenderImageEffect
{
    public float blurRadius = 5f;

    /// <summary>Number of levels; used as at least 1.</summary>
    public int iteration = 4;

    /// <summary>Divisor from the screen size to level 0; used as at least 1.</summary>
    public int RTDownScaling = 2;

    /// <summary>The blur material (pass 0, "_BlurRadius").</summary>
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

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var textures = renderTextures;
        var material = dualKawaseMat;
        var n = textures is null ? 0 : System.Math.Min(iterateTimes, textures.Length);
        if (n < 1 || material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        material.SetFloat(_BlurRadiusID, blurRadius);
        Graphics.Blit(source, textures![0]);
        for (var i = 0; i < n - 1; i++) Graphics.Blit(textures[i], textures[i + 1], material, 0);
        Graphics.Blit(textures[n - 1], destination);
    }
}
#pragma warning restore IDE1006
