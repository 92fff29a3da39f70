using System.Numerics;
using Platform.Engine;

namespace Platform.Gestures;

public sealed partial class GestureRecognizer
{
    /// <summary>
    /// The scene object at a screen position (pixels, bottom-left origin): the nearest collider that a ray from
    /// a picking camera through the point hits within the camera's far clip distance, on a layer the camera draws
    /// and <see cref="PickableLayers3D"/> holds; when that finds nothing and <see cref="Enable2DPicking"/> is on,
    /// the same ray on the layers of <see cref="PickableLayers2D"/> (the engine has one physics world, so a 2D
    /// object is a collider on a 2D layer). UI picking cameras are tried first, then the others, each in the order
    /// added; with none added, the main camera. <paramref name="isTwoFinger"/> asks for a two-finger gesture's
    /// pick, which finds nothing while two-finger gestures are off. None when nothing is hit.
    /// </summary>
    public GameObject? GetGameObjectAt(Vector2 position, bool isTwoFinger)
    {
        if (isTwoFinger && !Enable2FingersGesture) return null;
        if (_cameras.Count == 0)
        {
            var main = Camera.Main;
            return main is null ? null : PickThrough(main, position);
        }
        var found = PickThrough(position, gui: true);
        return found ?? PickThrough(position, gui: false);
    }

    private GameObject? PickThrough(Vector2 position, bool gui)
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            var (camera, isGui) = _cameras[i];
            if (isGui != gui || camera == null || !camera.IsActiveAndEnabled) continue;
            var found = PickThrough(camera, position);
            if (found is not null) return found;
        }
        return null;
    }

    private GameObject? PickThrough(Camera camera, Vector2 position)
    {
        var ray = camera.ScreenPointToRay(new Vector3(position, 0f));
        var far = camera.FarClipPlane;
        var mask = camera.CullingMask;
        if (Physics.Raycast(ray, out var hit, far, PickableLayers3D & mask)) return hit.Collider!.GameObject;
        if (Enable2DPicking && Physics.Raycast(ray, out hit, far, PickableLayers2D & mask)) return hit.Collider!.GameObject;
        return null;
    }
}
