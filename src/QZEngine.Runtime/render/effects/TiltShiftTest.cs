using Platform.Engine;
using Platform.Rendering;

/// <summary>
/// A tilt-shift effect on its camera's image: a down-sampled copy is blurred <see cref="iterations"/> times
/// (pass 0 then pass 1, each step "_BlurSize" wider) and blended with the sharp source by the mask of pass 2.
/// Every temporary is taken and released within the frame. Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class TiltShiftTest : ScriptBehaviour, IRenderImageEffect
{
    private static readonly int s_maskRangeId = Shader.PropertyToID("_MaskRange");
    private static readonly int s_blurSizeId = Shader.PropertyToID("_BlurSize");
    private static readonly int s_originTexId = Shader.PropertyToID("_OriginTex");

    /// <summary>Divisor from the source size; used as at least 1.</summary>
    public int downSample = 1;

    /// <summary>Blur repetitions.</summary>
    public int iterations;

    public float maskRange;

    /// <summary>The tilt-shift material (passes 0, 1, 2).</summary>
    public Material? material;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = material;
        if (mat is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var divisor = System.Math.Max(1, downSample);
        var w = source.Width / divisor;
        var h = source.Height / divisor;
        var buffer = RenderTexture.GetTemporary(w, h, 0, FilterMode.Bilinear);
        try
        {
            mat.SetFloat(s_maskRangeId, maskRange);
            Graphics.Blit(source, buffer);
            for (var i = 0; i < iterations; i++)
            {
                mat.SetFloat(s_blurSizeId, 1f + iterations * i);
                var second = RenderTexture.GetTemporary(w, h, 0, FilterMode.Bilinear);
                try
                {
                    Graphics.Blit(buffer, second, mat, 0);
                    RenderTexture.ReleaseTemporary(buffer);
                    buffer = RenderTexture.GetTemporary(w, h, 0, FilterMode.Bilinear);
                    Graphics.Blit(second, buffer, mat, 1);
                }
                finally
                {
                    RenderTexture.ReleaseTemporary(second);
                }
            }
            mat.SetTexture(s_originTexId, source);
            Graphics.Blit(buffer, destination, mat, 2);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(buffer);
        }
    }
}
#pragma warning restore IDE1006
