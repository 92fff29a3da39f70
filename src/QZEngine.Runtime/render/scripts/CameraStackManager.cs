using Platform.Engine;

namespace QZApplication.Runtime.Component;

/// <summary>A placeholder of the scenes' camera stacks: every operation does nothing.</summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class CameraStackManager : ScriptBehaviour
{
    public Camera? _baseCamera;

    public void AddCamera(Camera cam, int order) { }

    public void RemoveCamera(Camera cam, int order) { }

    public void SyncCameraStack() { }

    public void Reset() { }
}
#pragma warning restore IDE1006
