using Platform.Engine;

/// <summary>Every frame gives its skinned mesh's materials the matrices and target texture of <see cref="depth_camera"/>. Main thread.</summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class ComputeHieghtOffset : ScriptBehaviour
{
    private readonly List<Material> _materials = new();

    public Camera? depth_camera;

    protected override void Update()
    {
        var camera = depth_camera;
        var renderer = GetComponent<SkinnedMeshRenderer>();
        if (camera is null || renderer is null) return;
        DepthCameraMatrices.Apply(renderer, camera, true, _materials);
    }
}
#pragma warning restore IDE1006
