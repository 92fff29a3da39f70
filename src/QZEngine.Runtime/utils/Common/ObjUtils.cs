using QZEngine.Runtime.Utils;
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// Scene-object, transform, component and layout operations over the engine's scene. Main thread only.
/// Object arguments are not checked beyond what each member says: a missing object is a caller error.
/// </summary>
public static partial class ObjUtils
{
    private static IQZLogger Logger => QZServices.GetRequired<IQZLogger>(LoggerKeys.Default);

    /// <summary>Switches the object's own active flag.</summary>
    public static void SetActive(GameObject obj, bool isActice) => obj.SetActive(isActice);

    /// <summary>Whether the object is active in the hierarchy.</summary>
    public static bool GetObjectActive(GameObject obj) => obj.ActiveInHierarchy;

    public static Transform GetTransform(GameObject obj) => obj.Transform;

    /// <summary>Sets the local position.</summary>
    public static void SetObjectTransform(GameObject obj, float x, float y, float z) =>
        obj.Transform.LocalPosition = new Vector3(x, y, z);

    /// <summary>Sets the local scale.</summary>
    public static void SetScale(GameObject obj, float x, float y, float z) =>
        obj.Transform.LocalScale = new Vector3(x, y, z);

    /// <summary>Sets the world rotation from Euler angles in degrees (the engine's convention).</summary>
    public static void SetObjectRotation(Transform trans, float x, float y, float z) =>
        trans.EulerAngles = new Vector3(x, y, z);

    /// <summary>Writes the object's world position to the engine console.</summary>
    public static void LogPos(GameObject obj) => EngineDebug.Log(obj.Transform.Position.ToString());

    /// <summary>A new instance of <paramref name="template"/> under the parent's transform.</summary>
    public static GameObject AttachChild(GameObject parent, GameObject template) =>
        EngineObject.Instantiate(template, parent.Transform);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(EngineObject obj) => EngineObject.Destroy(obj);

    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void ResetLocalTransform(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>Makes <paramref name="parent"/> the parent of <paramref name="child"/>, then resets the child's local values.</summary>
    public static void SetChild(GameObject child, GameObject parent, bool selfRotation = false, bool selfScale = false) =>
        SetChild(child.Transform, parent.Transform, selfRotation, selfScale);

    /// <summary>Makes <paramref name="parent"/> the parent of <paramref name="child"/>, then resets the child's local values.</summary>
    public static void SetChild(Transform child, Transform parent, bool selfRotation = false, bool selfScale = false)
    {
        child.Parent = parent;
        ResetTransform(child, selfRotation, selfScale);
    }

    /// <summary>Local position zero; local rotation zero unless <paramref name="selfRotation"/>; local scale one unless <paramref name="selfScale"/>.</summary>
    public static void ResetTransform(Transform transform, bool selfRotation = false, bool selfScale = false)
    {
        transform.LocalPosition = Vector3.Zero;
        if (!selfRotation) transform.LocalEulerAngles = Vector3.Zero;
        if (!selfScale) transform.LocalScale = Vector3.One;
    }

    /// <summary>Copies local position, rotation and scale.</summary>
    public static void CopyTransformToTarget(Transform sourceTrans, Transform targetTrans)
    {
        targetTrans.LocalPosition = sourceTrans.LocalPosition;
        targetTrans.LocalRotation = sourceTrans.LocalRotation;
        targetTrans.LocalScale = sourceTrans.LocalScale;
    }

    /// <summary>"/" and the object's name, then "/" and each ancestor's name up to the root: c under b under a gives "/c/b/a".</summary>
    public static string GetRootPathName(Transform transform)
    {
        using var sb = Cysharp.Text.ZString.CreateStringBuilder();
        for (var t = transform; t is not null; t = t.Parent)
        {
            sb.Append('/');
            sb.Append(t.Name);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Removes every child. While playing each child is detached at once and destroyed at the end of the frame;
    /// otherwise it is detached and destroyed immediately.
    /// </summary>
    public static void DestroySceneObjectChildren(GameObject go)
    {
        var transform = go.Transform;
        // Bounded by the starting count so a child that cannot be detached cannot loop forever.
        for (var left = transform.ChildCount; left > 0 && transform.ChildCount > 0; left--)
        {
            var child = transform.GetChild(0);
            if (Application.IsPlaying)
            {
                EngineObject.Destroy(child.GameObject);
                child.SetParent(null, false);
            }
            else
            {
                child.SetParent(null, false);
                EngineObject.DestroyImmediate(child.GameObject);
            }
        }
    }

    /// <summary>Sets the layer of the object and, depth first, of all its descendants.</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++) SetLayer(transform.GetChild(i).GameObject, layer);
    }

    /// <summary>Marks the object and all its descendants static, breadth first.</summary>
    public static void SetStaticRecursively(GameObject obj)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(obj.Transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            t.GameObject.IsStatic = true;
            for (var i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
    }

    /// <summary>Sets the tag on the object and every descendant, inactive ones included; nothing for a missing object.</summary>
    public static void SetObjTag(GameObject? obj, string tag)
    {
        if (obj == null) return;
        SetTagRecursively(obj.Transform, tag);
    }

    private static void SetTagRecursively(Transform t, string tag)
    {
        t.GameObject.Tag = tag;
        for (var i = 0; i < t.ChildCount; i++) SetTagRecursively(t.GetChild(i), tag);
    }
}
