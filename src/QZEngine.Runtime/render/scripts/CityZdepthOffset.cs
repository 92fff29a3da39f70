using System.Numerics;
using Platform.Engine;

/// <summary>
/// On start, moves every active renderer on its object and below back along the forward direction of the scene
/// object "CityCamera" by its sorting order × 0.01, so a higher order sits nearer that camera. Without such an
/// object it does nothing and says so on the console. Main thread.
/// </summary>
public class CityZdepthOffset : ScriptBehaviour
{
    /// <summary>The name of the camera's scene object.</summary>
    public const string CameraName = "CityCamera";

    /// <summary>World units per sorting order.</summary>
    public const float OffsetPerOrder = 0.01f;

    protected override void Start()
    {
        var city = GameObject.Find(CameraName);
        if (city is null)
        {
            Debug.LogWarning("CityZdepthOffset: no scene object named " + CameraName + "; renderers keep their depth");
            return;
        }
        var forward = city.Transform.TransformDirection(Vector3.UnitZ);
        var renderers = GetComponentsInChildren<Renderer>(false);
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Enabled) continue;
            var t = renderer.Transform;
            t.Position -= forward * (renderer.SortingOrder * OffsetPerOrder);
        }
    }
}
