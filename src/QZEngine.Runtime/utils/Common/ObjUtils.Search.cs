using Platform.Engine;

namespace QZEngine.Runtime.Utils.Common;

public static partial class ObjUtils
{
    /// <summary>The object at the relative path <paramref name="subnode"/> below <paramref name="go"/>, or null.</summary>
    public static GameObject? Child(GameObject go, string subnode) => Child(go.Transform, subnode)?.GameObject;

    /// <summary>The transform at the relative path <paramref name="subnode"/> below <paramref name="go"/>, or null.</summary>
    public static Transform? Child(Transform go, string subnode) => go.Find(subnode);

    /// <summary>The object at the relative path <paramref name="subnode"/> below <paramref name="go"/>'s parent, or null (also at a root).</summary>
    public static GameObject? Peer(GameObject go, string subnode) => Peer(go.Transform, subnode)?.GameObject;

    /// <summary>The transform at the relative path <paramref name="subnode"/> below <paramref name="go"/>'s parent, or null (also at a root).</summary>
    public static Transform? Peer(Transform go, string subnode) => go.Parent?.Find(subnode);

    /// <summary>
    /// Depth-first search below <paramref name="parent"/> (not itself) for the first object named
    /// <paramref name="name"/>: children in order, each tested before its own subtree; inactive ones included.
    /// </summary>
    public static Transform? DFSFindObject(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.Name, name, StringComparison.Ordinal)) return child;
            var found = DFSFindObject(child, name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>The first object named <paramref name="name"/> below <paramref name="findTrans"/>; logs an error when absent and <paramref name="isLog"/>.</summary>
    public static GameObject? GetSceneObject(string name, Transform findTrans, bool isLog = true)
    {
        var found = DFSFindObject(findTrans, name);
        if (found is not null) return found.GameObject;
        if (isLog) Logger.Error("Find GemeObject Error: " + name);
        return null;
    }

    /// <summary>Destroys every <typeparamref name="T"/> on the object (at the end of the frame) and adds a new one; null for a missing object.</summary>
    public static T? Add<T>(GameObject? go) where T : Component
    {
        if (go == null) return null;
        var existing = go.GetComponents<T>();
        for (var i = 0; i < existing.Length; i++) EngineObject.Destroy(existing[i]);
        return go.AddComponent<T>();
    }

    /// <summary>As <see cref="Add{T}(GameObject?)"/> for the transform's object.</summary>
    public static T? Add<T>(Transform? go) where T : Component => go == null ? null : Add<T>(go.GameObject);

    /// <summary>The object's <typeparamref name="T"/>, or a newly added one when it has none.</summary>
    public static T TryAddComponent<T>(GameObject go) where T : Component
    {
        var existing = go.GetComponent<T>();
        return existing ?? go.AddComponent<T>();
    }

    /// <summary>The <typeparamref name="T"/> of the object at the relative path <paramref name="uri"/>, or null; logs an error for a missing path when <paramref name="isLog"/>.</summary>
    public static T? GetChildComponent<T>(Transform findTrans, string uri, bool isLog = true) where T : class
    {
        var child = findTrans.Find(uri);
        if (child is null)
        {
            if (isLog) Logger.Error("Get Child Error: " + uri);
            return null;
        }

        return child.GetComponent<T>();
    }
}
