using System.Numerics;
using Platform.Engine;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Utils.Common;

public static partial class ObjUtils
{
    /// <summary>Scratch target of <see cref="LerpCameraPos"/>; starts as the zero vector.</summary>
    public static Vector3 vec3;

    /// <summary>The main camera's transform; null when there is no main camera.</summary>
    public static Transform? GetCameraTran()
    {
        var camera = Camera.Main;
        return camera is null ? null : camera.Transform;
    }

    /// <summary>Writes the main camera to the engine console, then sets its world position; logs an error when there is no main camera.</summary>
    public static void SetCameraPos(float x, float y, float z)
    {
        var camera = MainCameraOrLog(nameof(SetCameraPos));
        if (camera is null) return;
        EngineDebug.Log(camera);
        camera.Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>
    /// Moves the main camera the fraction clamp(frame time × 5, 0, 1) of the way to (x, its height, z); called
    /// once per frame it eases the camera there. Logs an error when there is no main camera.
    /// </summary>
    public static void LerpCameraPos(float x, float z)
    {
        var camera = MainCameraOrLog(nameof(LerpCameraPos));
        if (camera is null) return;
        var transform = camera.Transform;
        var position = transform.Position;
        vec3 = new Vector3(x, position.Y, z);
        var k = System.Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
        transform.Position = Vector3.Lerp(position, vec3, k);
    }

    private static Camera? MainCameraOrLog(string operation)
    {
        var camera = Camera.Main;
        if (camera is null) Logger.Error("{0}: no main camera", operation);
        return camera;
    }
}
