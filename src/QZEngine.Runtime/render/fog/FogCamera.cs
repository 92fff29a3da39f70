using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace QZEngine.Runtime.Render.Fog;

/// <summary>
/// The fog camera: every frame while its camera is enabled it gives the fog plane's renderer and all shaders
/// the matrix from the plane's local space to the camera's clip space ("cammvp" on the plane's property block,
/// the global "_FogCameraMVP"), and it switches the plane's fog on and off through "_fogInit". The matrix is
/// the camera's projection as the camera holds it, after its world-to-camera matrix, after the plane's
/// local-to-world matrix (row vectors: <c>model * view * projection</c>, see <see cref="Camera"/>). Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class FogCamera : ScriptBehaviour
{
    /// <summary>The id of "cammvp".</summary>
    public static readonly int Cammvp = Shader.PropertyToID("cammvp");

    /// <summary>The id of "_fogInit".</summary>
    public static readonly int FogInit = Shader.PropertyToID("_fogInit");

    private static readonly int s_fogCameraMvpId = Shader.PropertyToID("_FogCameraMVP");

    /// <summary>The fog plane's scene object, set in the scene.</summary>
    public GameObject? fogPlane;

    public MeshRenderer? _planeMeshRenderer;
    public Camera? _fogCamera;
    public Matrix4x4 _camMvp;
    public MaterialPropertyBlock? _materialPropertyBlock;

    /// <summary>Sets the plane's "_fogInit" to <paramref name="flag"/> (1 shows the fog, 0 hides it).</summary>
    public void SetCameraFogInitFlag(float flag)
    {
        var renderer = _planeMeshRenderer;
        var block = _materialPropertyBlock;
        if (renderer is null || block is null) return;
        renderer.GetPropertyBlock(block);
        block.SetFloat(FogInit, flag);
        renderer.SetPropertyBlock(block);
    }

    protected override void Start()
    {
        _fogCamera = GetComponent<Camera>();
        _planeMeshRenderer = fogPlane is null ? null : fogPlane.GetComponent<MeshRenderer>();
        _materialPropertyBlock = new MaterialPropertyBlock();
    }

    protected override void Update()
    {
        var camera = _fogCamera;
        var renderer = _planeMeshRenderer;
        if (camera is null || !camera.Enabled || renderer is null) return;
        var mvp = renderer.Transform.LocalToWorldMatrix * camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        _camMvp = mvp;
        var block = _materialPropertyBlock ??= new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        block.SetMatrix(Cammvp, mvp);
        renderer.SetPropertyBlock(block);
        Shader.SetGlobalMatrix(s_fogCameraMvpId, mvp);
    }

    protected override void OnDestroy()
    {
        _fogCamera = null;
        _planeMeshRenderer = null;
        _materialPropertyBlock?.Clear();
        _materialPropertyBlock = null;
        FogOfWar.FogInit.sum = 0;
        FogOfWar.FogInit.gen_sum = 0;
    }
}
#pragma warning restore IDE1006
