using Platform.Engine;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.EngineUtils.ObjectUtils;

/// <summary>
/// The game code's registry of scene objects by 32-bit id: creates objects through the game's
/// <see cref="IAssetUtil"/>, adopts objects, and changes them by id or by object, optionally reaching a descendant
/// by a relative child path. Every failure writes its error line to the engine console and answers a neutral
/// value (none, false, the zero vector or <see cref="InvalidId"/>); nothing throws for a missing id, object,
/// descendant or component. An object destroyed by others while registered counts as missing. Frame-loop
/// thread only.
/// </summary>
public sealed partial class ObjectOperator
{
    /// <summary>The id answered for every failure.</summary>
    public const int InvalidId = -1;

    /// <summary>What the registry keeps for an id: the relative asset path it was made from, empty for an adopted object.</summary>
    public sealed record ObjectInfo
    {
        public int Id { get; set; }

        public string ResPath { get; set; } = string.Empty;
    }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private readonly Dictionary<int, GameObject> objMap = new();
    private readonly Dictionary<int, ObjectInfo> objInfoMap = new();
    // Keyed by reference, so a destroyed object is still found (it compares equal to null otherwise).
    private readonly Dictionary<GameObject, int> objHash = new(ReferenceEqualityComparer.Instance);
    private readonly IAssetUtil? _assetLoader;
    private int objUniqueId;
#pragma warning restore IDE1006

    /// <summary>A registry that can only adopt objects: <see cref="NewObject"/> answers -1 and nothing is released.</summary>
    public ObjectOperator()
    {
    }

    /// <summary>A registry that creates and releases objects through <paramref name="assetLoader"/>.</summary>
    public ObjectOperator(IAssetUtil assetLoader)
    {
        _assetLoader = assetLoader;
    }

    /// <summary>The id counter: the next candidate id. Settable for tests of the wrap.</summary>
    internal int Counter
    {
        get => objUniqueId;
        set => objUniqueId = value;
    }

    /// <summary>
    /// Hands out the next id: the counter's value, then the counter moves on; ids held in the registry (also ids
    /// put in by the raw <see cref="Add"/>) are skipped. Past the largest 32-bit value the count starts again at
    /// 1, so no negative id (nor <see cref="InvalidId"/>) is ever answered.
    /// </summary>
    public int NextObjId
    {
        get
        {
            var candidate = Take();
            while (objInfoMap.ContainsKey(candidate) || objMap.ContainsKey(candidate)) candidate = Take();
            return candidate;
        }
    }

    private int Take()
    {
        var candidate = objUniqueId;
        objUniqueId = unchecked(objUniqueId + 1);
        if (candidate < 0)
        {
            candidate = 1;
            objUniqueId = 2;
        }
        return candidate;
    }

    /// <summary>
    /// Instantiates the asset at <paramref name="resPath"/> through the asset utility and registers the instance;
    /// -1 for an empty path, no utility, no instance, or an instance that is not a scene object (which is released).
    /// </summary>
    public int NewObject(string? resPath)
    {
        if (string.IsNullOrEmpty(resPath) || _assetLoader is null) return InvalidId;
        var instance = _assetLoader.Instantiate(resPath);
        if (!instance) return InvalidId;
        if (instance is not GameObject go)
        {
            _assetLoader.Release(resPath);
            return InvalidId;
        }
        return Register(go, resPath);
    }

    /// <summary>Registers an object made elsewhere (nothing to release for it); an object already registered keeps its id.</summary>
    public int AddObject(GameObject? obj)
    {
        if (!obj) return InvalidId;
        if (objHash.TryGetValue(obj!, out var existing)) return existing;
        return Register(obj!, string.Empty);
    }

    private int Register(GameObject go, string resPath)
    {
        var id = NextObjId;
        objInfoMap[id] = new ObjectInfo { Id = id, ResPath = resPath };
        objMap[id] = go;
        objHash[go] = id;
        return id;
    }

    /// <summary>Unregisters the id, destroys its object (adopted ones too) and releases its asset path once; an unknown id does nothing.</summary>
    public void DelObject(int id)
    {
        if (!objInfoMap.Remove(id, out var info)) return;
        if (objMap.Remove(id, out var obj))
        {
            objHash.Remove(obj);
            if (obj) EngineObject.DestroyImmediate(obj);
        }
        if (!string.IsNullOrEmpty(info.ResPath)) _assetLoader?.Release(info.ResPath);
    }

    /// <summary>Destroys every registered object and releases every created one's path; the counter goes on.</summary>
    public void ClearObject()
    {
        objHash.Clear();
        foreach (var obj in objMap.Values)
            if (obj) EngineObject.DestroyImmediate(obj);
        objMap.Clear();
        foreach (var info in objInfoMap.Values)
            if (!string.IsNullOrEmpty(info.ResPath)) _assetLoader?.Release(info.ResPath);
        objInfoMap.Clear();
    }

    /// <summary>Puts an object into the id-to-object map alone; a duplicate id throws as <see cref="Dictionary{TKey,TValue}.Add"/> does.</summary>
    public void Add(int id, GameObject obj) => objMap.Add(id, obj);

    public bool TryGetValue(int id, out GameObject? obj)
    {
        var found = objMap.TryGetValue(id, out var value);
        obj = value;
        return found;
    }

    /// <summary>Takes an id out of the id-to-object map alone.</summary>
    public bool Remove(int id) => objMap.Remove(id);

    /// <summary>Empties the id-to-object map alone.</summary>
    public void Clear() => objMap.Clear();

    /// <summary>
    /// The registered object of the id, or its descendant at <paramref name="relativePath"/>; none (with error
    /// lines) for an unknown id, a destroyed object or a missing descendant.
    /// </summary>
    public GameObject? GetObjById(int id, string? relativePath)
    {
        if (!objMap.TryGetValue(id, out var obj)) LogError("GetObjById, obj not find! objId: ", id);
        if (!obj)
        {
            LogError("GetObjById, obj == null! objId: ", id);
            return null;
        }
        return GetGameObject(obj, relativePath);
    }

    /// <summary>The object itself for an empty path, else its descendant by child path; none (with an error line) when not found.</summary>
    public static GameObject? GetGameObject(GameObject? obj, string? relativePath)
    {
        if (!obj) return null;
        if (string.IsNullOrEmpty(relativePath)) return obj;
        var found = obj!.Transform.Find(relativePath);
        if (found is null)
        {
            Debug.LogError("trans not find! obj: " + obj + " path: " + relativePath);
            return null;
        }
        return found.GameObject;
    }

    /// <summary>Puts the first id's object under the second's; each missing or destroyed one logs its line.</summary>
    public void SetParentById(int id, int parentId, bool worldPositionStays)
    {
        if (!objMap.TryGetValue(id, out var obj) || !obj)
        {
            LogError("SetParentById, obj not find! objId: ", id);
            return;
        }
        if (!objMap.TryGetValue(parentId, out var parent) || !parent)
        {
            LogError("SetParentById, obj not find! parentId: ", parentId);
            return;
        }
        obj.Transform.SetParent(parent.Transform, worldPositionStays);
    }

    private static void LogError(string text, int id)
        => Debug.LogError(text + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // The text of a by-object failure: the given object's text, nothing for an absent one.
    private static void LogError(string text, GameObject? obj)
        => Debug.LogError(obj is null ? text : text + obj);
}
