/*
 * Looks up objects in the loaded scenes by name or path, by tag, or by component type. Each search
 * goes through the roots of the active scene first, then through the persistent scene if one
 * exists, and returns the first match or null. The name and tag searches run depth-first, parent
 * before children, and leave out an inactive object together with everything below it.
 */
namespace Platform.Engine;

internal static partial class EngineRuntime
{
    /// <summary>
    /// A leading slash limits the first name to scene roots. "/A/B/C" gives first "A", rest "B/C"
    /// and rootOnly true; plain "A" gives a null rest and matches at any depth.
    /// </summary>
    internal static GameObject? FindObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckMainThread();
        var rootOnly = name.StartsWith('/');
        var path = rootOnly ? name.Substring(1) : name;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path.Substring(0, slash);
        var rest = slash < 0 ? null : path.Substring(slash + 1);
        return FindInScene(ActiveScene, first, rest, rootOnly)
            ?? (PersistentScene is null ? null : FindInScene(PersistentScene, first, rest, rootOnly));
    }

    private static GameObject? FindInScene(Scene scene, string first, string? rest, bool rootOnly)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindInTree(roots[i], first, rest, rootOnly);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// When the name fits but the rest of the path does not, the search goes on below this object,
    /// since a deeper one may bear the same name. With rootOnly it ends here and FindInScene tries
    /// the next root.
    /// </summary>
    private static GameObject? FindInTree(GameObject go, string first, string? rest, bool rootOnly)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == first)
        {
            if (rest is null) return go;
            var target = FindActivePath(go.Transform, rest);
            if (target is not null) return target;
        }
        if (rootOnly) return null;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i].GameObject, first, rest, false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Find alone does not decide: its result counts only when active in the hierarchy, otherwise
    /// the caller keeps searching.
    /// </summary>
    private static GameObject? FindActivePath(Transform from, string path)
    {
        var t = from.Find(path);
        return t is not null && t.GameObject.ActiveInHierarchy ? t.GameObject : null;
    }

    internal static GameObject? FindObjectWithTag(string tag)
    {
        CheckMainThread();
        return FindTagged(ActiveScene, tag) ?? (PersistentScene is null ? null : FindTagged(PersistentScene, tag));
    }

    private static GameObject? FindTagged(Scene scene, string tag)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindTaggedInTree(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The inactive test precedes the tag test, so an active-looking child under an inactive parent
    /// is not reached.
    /// </summary>
    private static GameObject? FindTaggedInTree(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindTaggedInTree(child.GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Order and treatment of inactive objects within one root are left to GetComponentInChildren;
    /// this method only fixes the order of roots and scenes.
    /// </summary>
    internal static T? FindComponent<T>() where T : Component
    {
        CheckMainThread();
        foreach (var root in ActiveScene.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        // The persistent scene is created on first need, so it is null until something asks for
        // it.
        if (PersistentScene is null) return null;
        foreach (var root in PersistentScene.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
