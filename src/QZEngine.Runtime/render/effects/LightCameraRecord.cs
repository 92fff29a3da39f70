using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

/// <summary>
/// Publishes a light camera to every shader each frame for the night lighting: "_Size" (its view height),
/// "_LightTex" (its target texture), "_CenterPos" (its position, w 0) and "_NightColor". Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class LightCameraRecord : ScriptBehaviour
{
    private static readonly int s_sizeId = Shader.PropertyToID("_Size");
    private static readonly int s_lightTexId = Shader.PropertyToID("_LightTex");
    private static readonly int s_centerPosId = Shader.PropertyToID("_CenterPos");
    private static readonly int s_nightColorId = Shader.PropertyToID("_NightColor");

    public Camera? _camera;

    /// <summary>The night colour, r, g, b, a in 0..1.</summary>
    public Vector4 color = Vector4.One;

    /// <summary>A material slot of the scene; not used.</summary>
    public Material? kawaseBlurMat;

    protected override void OnEnable() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        var camera = _camera;
        if (camera is null) return;
        Shader.SetGlobalFloat(s_sizeId, camera.OrthographicSize * 2f);
        Shader.SetGlobalTexture(s_lightTexId, camera.TargetTexture);
        var p = camera.Transform.Position;
        Shader.SetGlobalVector(s_centerPosId, new Vector4(p, 0f));
        Shader.SetGlobalVector(s_nightColorId, color);
    }
}
#pragma warning restore IDE1006
