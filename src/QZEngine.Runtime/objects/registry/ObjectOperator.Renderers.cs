/*
 * Switches renderers on and off and sets layers, sorting-layer names and sorting orders on scene
 * objects. A by-id call looks the object up in the registry with GetObjById, then its static twin
 * walks the relative path with GetGameObject and makes the change. The sorting twins differ only
 * in the meshes and sprites flags they pass to two private helpers, SortingLayerName and
 * SortingOrder, which do the work on the renderers. Passes over children gather into static lists
 * shared by all instances of the class, so a pass must fill, use and clear its list before another
 * one starts.
 */
using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils.ObjectUtils;

// The paired operations on renderers, layers and sorting: the by-id one resolves the id alone and hands the path
// to its by-object twin, so a missing descendant logs the "trans not find!" line and the twin's message.
public sealed partial class ObjectOperator
{
    // Scratch lists of the include-child passes; frame-loop thread only, never held across calls.
    private static readonly List<Transform> s_transforms = new();
    /// <summary>
    /// Used by both SortingLayerName and SortingOrder, so neither may be entered again while the
    /// other is still walking the list.
    /// </summary>
    private static readonly List<MeshRenderer> s_meshes = new();
    private static readonly List<SpriteRenderer> s_sprites = new();

    /// <summary>Switches the object's mesh and sprite renderer, where present; false when the object is missing.</summary>
    public bool EnableObjRenderer(int id, bool enabled, string relativePath)
    {
        // With the empty path GetObjById answers the registered object itself, so null here means
        // an unknown id or a destroyed object. An unknown id leaves three console lines, two from
        // GetObjById and the one below; a destroyed object leaves two.
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("EnableRenderer, obj not find! objId: ", id); return false; }
        return EnableGameObjRenderer(go, enabled, relativePath);
    }

    /// <summary>
    /// Needs no registry, so it also serves objects that were never registered. The result says
    /// only whether the object was found: true comes back even when it carries neither renderer.
    /// </summary>
    public static bool EnableGameObjRenderer(GameObject? obj, bool enabled, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        // An absent or destroyed obj gets this line alone, because GetGameObject answers null for
        // it without logging.
        if (go is null) { Debug.LogError("EnableRenderer, obj not find! obj is null!"); return false; }
        // Only renderers on the found object itself are switched; there is no pass over its
        // children, unlike in the sorting operations.
        var mesh = go.GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Enabled = enabled;
        var sprite = go.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Enabled = enabled;
        return true;
    }

    /// <summary>Sets the layer; with <paramref name="includeChild"/> also of every active descendant.</summary>
    public void SetObjLayer(int id, int layer, bool includeChild, string relativePath)
    {
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetObjLayer, obj not find! objId: ", id); return; }
        SetGameObjLayer(go, layer, includeChild, relativePath);
    }

    public static void SetGameObjLayer(GameObject? obj, int layer, bool includeChild, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { Debug.LogError("SetGameObjLayer, go is null!"); return; }
        // Set directly and before the child pass, because that pass leaves inactive objects out
        // and this object may itself be inactive.
        go.Layer = layer;
        if (!includeChild) return;
        // The false leaves inactive objects out, where the sorting helpers pass true. A child that
        // is inactive during this call keeps its old layer and needs another call once it is
        // active.
        go.GetComponentsInChildren(false, s_transforms);
        foreach (var t in s_transforms) t.GameObject.Layer = layer;
        // The list is static, so without this it would keep the gathered transforms reachable
        // after the call.
        s_transforms.Clear();
    }

    /// <summary>Sets the sorting-layer name of the mesh and sprite renderers; with <paramref name="includeChild"/> of all in and below, inactive ones too.</summary>
    public void SetObjSortingLayerName(int id, string name, bool includeChild, string relativePath)
    {
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetObjSortingLayerName, obj not find! objId: ", id); return; }
        SetGameObjSortingLayerName(go, name, includeChild, relativePath);
    }

    public static void SetGameObjSortingLayerName(GameObject? obj, string name, bool includeChild, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { Debug.LogError("SetGameObjSortingLayerName, go is null!"); return; }
        // Both flags are set, so one call covers what the mesh-only and sprite-only variants do
        // separately.
        SortingLayerName(go, name, includeChild, meshes: true, sprites: true);
    }

    public void SetObjMeshSortingLayerName(int id, string name, bool includeChild, string relativePath)
    {
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetObjMeshSortingLayerName, obj not find! objId: ", id); return; }
        SetGameObjMeshSortingLayerName(go, name, includeChild, relativePath);
    }

    public static void SetGameObjMeshSortingLayerName(GameObject? obj, string name, bool includeChild, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { Debug.LogError("SetGameObjMeshSortingLayerName, go is null!"); return; }
        // With sprites off, sprite renderers in the same hierarchy keep their sorting-layer name.
        SortingLayerName(go, name, includeChild, meshes: true, sprites: false);
    }

    public void SetObjSpriteSortingLayerName(int id, string name, bool includeChild, string relativePath)
    {
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetObjSpriteSortingLayerName, obj not find! objId: ", id); return; }
        SetGameObjSpriteSortingLayerName(go, name, includeChild, relativePath);
    }

    public static void SetGameObjSpriteSortingLayerName(GameObject? obj, string name, bool includeChild, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { Debug.LogError("SetGameObjSpriteSortingLayerName, go is null!"); return; }
        // With meshes off, mesh renderers keep their name and s_meshes is not touched.
        SortingLayerName(go, name, includeChild, meshes: false, sprites: true);
    }

    /// <summary>Sets the sorting order of the mesh and sprite renderers; with <paramref name="includeChild"/> of all in and below, inactive ones too.</summary>
    public void SetObjSortingOrder(int id, int order, bool includeChild, string relativePath)
    {
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetObjSortingOrder, obj not find! objId: ", id); return; }
        SetGameObjSortingOrder(go, order, includeChild, relativePath);
    }

    /// <summary>
    /// The order is passed on as given, with no range check here or in SortingOrder.
    /// </summary>
    public static void SetGameObjSortingOrder(GameObject? obj, int order, bool includeChild, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { Debug.LogError("SetGameObjSortingOrder, go is null!"); return; }
        SortingOrder(go, order, includeChild, meshes: true, sprites: true);
    }

    public void SetObjMeshSortingOrder(int id, int order, bool includeChild, string relativePath)
    {
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetObjMeshSortingOrder, obj not find! objId: ", id); return; }
        SetGameObjMeshSortingOrder(go, order, includeChild, relativePath);
    }

    public static void SetGameObjMeshSortingOrder(GameObject? obj, int order, bool includeChild, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { Debug.LogError("SetGameObjMeshSortingOrder, go is null!"); return; }
        // Lets meshes take an order of their own: order 5 here leaves a sprite renderer at order 2
        // on the same object unchanged.
        SortingOrder(go, order, includeChild, meshes: true, sprites: false);
    }

    public void SetObjSpriteSortingOrder(int id, int order, bool includeChild, string relativePath)
    {
        var go = GetObjById(id, string.Empty);
        if (go is null) { LogError("SetObjSpriteSortingOrder, obj not find! objId: ", id); return; }
        SetGameObjSpriteSortingOrder(go, order, includeChild, relativePath);
    }

    /// <summary>
    /// The sprite counterpart of SetGameObjMeshSortingOrder; calling both with the same arguments
    /// sets the same renderers as SetGameObjSortingOrder.
    /// </summary>
    public static void SetGameObjSpriteSortingOrder(GameObject? obj, int order, bool includeChild, string relativePath)
    {
        var go = GetGameObject(obj, relativePath);
        if (go is null) { Debug.LogError("SetGameObjSpriteSortingOrder, go is null!"); return; }
        SortingOrder(go, order, includeChild, meshes: false, sprites: true);
    }

    // The object's own renderers first; with includeChild then every mesh renderer and then every sprite renderer
    // in and below it, inactive ones included (the object's own are set again, to the same value).
    private static void SortingLayerName(GameObject go, string name, bool includeChild, bool meshes, bool sprites)
    {
        // The pattern matches only a renderer that is present, so an object without one is passed
        // over with no error line.
        if (meshes && go.GetComponent<MeshRenderer>() is { } mesh) mesh.SortingLayerName = name;
        if (sprites && go.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingLayerName = name;
        if (!includeChild) return;
        if (meshes)
        {
            go.GetComponentsInChildren(true, s_meshes);
            foreach (var r in s_meshes) r.SortingLayerName = name;
            s_meshes.Clear();
        }
        if (sprites)
        {
            go.GetComponentsInChildren(true, s_sprites);
            foreach (var r in s_sprites) r.SortingLayerName = name;
            s_sprites.Clear();
        }
    }

    /// <summary>
    /// Follows the same steps as SortingLayerName and shares its scratch lists; a change to which
    /// renderers are reached belongs in both, or names and orders will cover different sets.
    /// </summary>
    private static void SortingOrder(GameObject go, int order, bool includeChild, bool meshes, bool sprites)
    {
        if (meshes && go.GetComponent<MeshRenderer>() is { } mesh) mesh.SortingOrder = order;
        if (sprites && go.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = order;
        // Without includeChild the work ends at the object's own renderers, and the scratch lists
        // stay untouched.
        if (!includeChild) return;
        if (meshes)
        {
            // The true takes in inactive objects, so a hidden child already has the right order
            // when it is shown later.
            go.GetComponentsInChildren(true, s_meshes);
            foreach (var r in s_meshes) r.SortingOrder = order;
            s_meshes.Clear();
        }
        if (sprites)
        {
            go.GetComponentsInChildren(true, s_sprites);
            foreach (var r in s_sprites) r.SortingOrder = order;
            // Emptied for the next pass, which may come from another ObjectOperator, since the
            // list belongs to the class and not to an instance.
            s_sprites.Clear();
        }
    }
}
