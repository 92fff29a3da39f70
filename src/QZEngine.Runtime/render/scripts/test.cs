using Platform.Engine;

/// <summary>Development script: every frame gives its skinned mesh's materials the main camera's matrices. Main thread.</summary>
#pragma warning disable IDE1006, CS8981 // the type name is fixed by the scenes
public class test : ScriptBehaviour
{
    private readonly List<Material> _materials = new();

    protected override void Update()
    {
        var camera = Camera.Main;
        var renderer = GetComponent<SkinnedMeshRenderer>();
        if (camera is null || renderer is null) return;
        DepthCameraMatrices.Apply(renderer, camera, false, _materials);
    }
}
#pragma warning restore IDE1006, CS8981
