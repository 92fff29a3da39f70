using System.Drawing;
using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.Utils.Common;

namespace QZGame.Runtime.App.HotUpdate;

public static partial class Util
{
    // ---- scene objects ----

    /// <summary>Destroys every <typeparamref name="T"/> on the object (removed at the end of the frame) and adds a new one; null for an empty object.</summary>
    public static T? Add<T>(GameObject? gameObject) where T : Component => ObjUtils.Add<T>(gameObject);

    /// <summary>As <see cref="Add{T}(GameObject?)"/> on the transform's object.</summary>
    public static T? Add<T>(Transform? transform) where T : Component => ObjUtils.Add<T>(transform);

    /// <summary>The <typeparamref name="T"/> on the child at <paramref name="subnode"/> below the component; a missing child throws.</summary>
    public static T? Get<T>(Component component, string subnode)
    {
        ArgumentNullException.ThrowIfNull(component);
        var child = component.Transform.Find(subnode)
            ?? throw new ArgumentException("No child at \"" + subnode + "\" below " + component.Name, nameof(subnode));
        return child.GetComponent<T>();
    }

    /// <summary>The <typeparamref name="T"/> on the child at <paramref name="subnode"/>; null for an empty object or a missing child.</summary>
    public static T? Get<T>(GameObject? gameObject, string subnode) =>
        gameObject == null ? default : Get<T>(gameObject.Transform, subnode);

    /// <summary>The <typeparamref name="T"/> on the child at <paramref name="subnode"/>; null for an empty transform or a missing child.</summary>
    public static T? Get<T>(Transform? transform, string subnode)
    {
        if (transform == null) return default;
        var child = transform.Find(subnode);
        return child == null ? default : child.GetComponent<T>();
    }

    /// <summary>The object at the child path, or null.</summary>
    public static GameObject? Child(GameObject gameObject, string subnode) => ObjUtils.Child(gameObject, subnode);

    /// <summary>The transform at the child path, or null.</summary>
    public static Transform? Child(Transform transform, string subnode) => ObjUtils.Child(transform, subnode);

    /// <summary>The object at the path below the parent, or null.</summary>
    public static GameObject? Peer(GameObject gameObject, string subnode) => ObjUtils.Peer(gameObject, subnode);

    /// <summary>The transform at the path below the parent, or null.</summary>
    public static Transform? Peer(Transform transform, string subnode) => ObjUtils.Peer(transform, subnode);

    /// <summary>Destroys every child object, last to first (removed at the end of the frame); nothing for an empty transform.</summary>
    public static void ClearChild(Transform? transform)
    {
        if (transform == null) return;
        for (var i = transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).GameObject);
    }

    /// <summary>Sets the layer of the object and of every descendant, inactive ones included.</summary>
    public static void SetObjLayer(GameObject obj, int layer) => ObjUtils.SetLayer(obj, layer);

    /// <summary>A copy of the material.</summary>
    public static Material GetNewMat(Material mat) => new(mat);

    /// <summary>A sprite of the texture's rectangle (pixels, as the texture's rows run) with the pivot (0..1 of the rectangle).</summary>
    public static Sprite SpriteCreate(Texture2D texture, float x, float y, float width, float height, float pivotX, float pivotY)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, texture, new RectangleF(x, y, width, height), new Vector2(pivotX, pivotY));
    }

    /// <summary>The physics hit of the ray from (x, y, z) along (dx, dy, dz), unlimited length; the empty record when nothing is hit.</summary>
    public static RaycastHit RaycastLine(float x, float y, float z, float dx, float dy, float dz)
    {
        Physics.Raycast(new Vector3(x, y, z), new Vector3(dx, dy, dz), out var hit, float.PositiveInfinity);
        return hit;
    }

    // ---- input and the render-frame throttle ----

    public static void SetMultiTouchEnabled(bool value) => Input.MultiTouchEnabled = value;

    /// <summary>The vertical mouse-scroll delta of the frame.</summary>
    public static float GetMouseDeltaY() => Input.MouseScrollDelta.Y;

    public static void SetRenderFrameInterval(int interval) => IntervalPerf.RenderFrameInterval = interval;

    public static void SenRenderFrameEnabled(bool enabled) => IntervalPerf.RenderFrameIntervalEnabled = enabled;

    public static void SetRenderFrameGlobalEnabled(bool enabled) => IntervalPerf.RenderFrameIntervalGlobalEnabled = enabled;
}
