using Platform.Engine;

/// <summary>
/// Switches the distortion camera "Camera_Dis" on while at least one enabled component needs it, by a count
/// shared by all of them. Each component gives back only the count it added, so a component enabled while no
/// such camera existed cannot switch it off under another one. Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class PostDisortParams : ScriptBehaviour
{
    /// <summary>The name of the distortion camera's scene object.</summary>
    public const string CameraName = "Camera_Dis";

    public static int dis_ref;
    public static GameObject? dis_cam;

    private bool _counted;

    protected override void OnEnable()
    {
        dis_cam = GameObject.Find(CameraName);
        if (dis_cam is null) return;
        if (!_counted)
        {
            dis_ref++;
            _counted = true;
        }
        SetCameraEnabled(dis_cam, true);
    }

    protected override void OnDisable()
    {
        if (_counted)
        {
            dis_ref = System.Math.Max(0, dis_ref - 1);
            _counted = false;
        }
        if (dis_cam && dis_ref <= 0) SetCameraEnabled(dis_cam!, false);
    }

    private static void SetCameraEnabled(GameObject camera, bool enabled)
    {
        if (camera.GetComponent<Camera>() is { } c) c.Enabled = enabled;
    }

    /// <summary>Back to no count and no camera; for tests.</summary>
    internal static void ResetForTests()
    {
        dis_ref = 0;
        dis_cam = null;
    }
}
#pragma warning restore IDE1006
