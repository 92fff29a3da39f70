using Platform.Engine;
using QZEngine.Runtime.Utils.Pools.ObjPool;

namespace QZEngine.Runtime.EngineUtils.ObjectUtils;

/// <summary>
/// One template scene object and one pool of inactive copies per object id of the game's data, so that game code
/// takes and gives back scene objects by id. Templates and idle copies live under the pool root; copies handed
/// out live under their id's root. Failures go to the engine console; nothing throws for them. Frame-loop
/// thread only; nothing in the system ticks the pools.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>What the pool keeps for one id: the root of the copies handed out, the template, its path and its pool.</summary>
    public sealed record PoolInfo(GameObject Root, GameObject Prefab, string Path, ObjPool<GameObject, GameObject> Pool);

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private GameObject? objectRoot;
    private GameObject? objectPoolRoot;
    private IObjectPoolGOSource? _source;
    private string prefabPath = string.Empty;
    private string poolName = string.Empty;
    private string poolLabel = string.Empty;
    private Func<int, ObjectPoolAsset?>? getObjectAsset;
    private readonly Dictionary<int, PoolInfo> poolInfoMap;
#pragma warning restore IDE1006

    // The copies idle in one of this pool's per-id pools: a second give-back of one of them is ignored, so two
    // later takes never hand out the same copy.
    private readonly HashSet<GameObject> _idle = new(ReferenceEqualityComparer.Instance);
    // Id root -> template, so the one creator serves every per-id pool through the pool's user datum.
    private readonly Dictionary<GameObject, GameObject> _templates = new(ReferenceEqualityComparer.Instance);

    private readonly Func<GameObject, GameObject> _creator;
    private readonly Action<GameObject, GameObject> _onGet;
    private readonly Action<GameObject, GameObject> _onPut;
    private readonly Action<GameObject, GameObject> _onRelease;

    public ObjectPool()
    {
        poolInfoMap = new Dictionary<int, PoolInfo>();
        _creator = CreateCopy;
        _onGet = OnGetObject;
        _onPut = OnPutObject;
        _onRelease = OnReleaseObject;
    }

    /// <summary>The pool's own root object while initialised, or none.</summary>
    public GameObject? PoolRoot => objectPoolRoot;

    /// <summary>
    /// Sets where the pool lives and where its templates come from; makes the pool root named
    /// <paramref name="rootName"/> under <paramref name="root"/> unless the pool already has one.
    /// </summary>
    public void Init<TSource>(GameObject root, TSource source, string assetPath, string rootName, string label, Func<int, ObjectPoolAsset?> getAsset)
        where TSource : IObjectPoolGOSource
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(getAsset);
        objectRoot = root;
        _source = source;
        prefabPath = assetPath ?? string.Empty;
        poolName = rootName ?? string.Empty;
        poolLabel = label ?? string.Empty;
        getObjectAsset = getAsset;
        if (!objectPoolRoot) objectPoolRoot = new GameObject(poolName);
        objectPoolRoot!.Transform.SetParent(root.Transform, false);
    }

    /// <summary>The id's pool, made on first use from its template; none (with an error line) when the id has no usable template.</summary>
    public PoolInfo? PreloadAsset(int id)
    {
        if (poolInfoMap.TryGetValue(id, out var existing)) return existing;
        if (_source is null || getObjectAsset is null || objectPoolRoot is null || objectRoot is null)
            throw new InvalidOperationException("ObjectPool.Init must be called before the pool is used");

        var asset = getObjectAsset(id);
        if (asset is null)
        {
            Debug.LogError("PreloadAsset asset == null id: " + id);
            return null;
        }
        if (string.IsNullOrEmpty(asset.Prefab))
        {
            Debug.LogError("PreloadAsset string.IsNullOrEmpty(asset.Prefab) id: " + id);
            return null;
        }

        var path = prefabPath + "/" + asset.Prefab;
        var template = _source.Instantiate(path);
        if (!template)
        {
            Debug.LogError("PreloadAsset: " + path);
            return null;
        }

        template!.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", poolLabel, id);
        template.Transform.SetParent(objectPoolRoot.Transform, false);
        template.SetActive(false);

        var idRoot = new GameObject(poolLabel + "_root");
        idRoot.Transform.SetParent(objectRoot.Transform, false);
        _templates[idRoot] = template;
        var pool = ObjPool<GameObject, GameObject>.Get(
            asset.InitCnt, asset.MinCount, asset.MaxCount, asset.TickReleaseTime,
            _creator, _onRelease, _onGet, _onPut, idRoot);
        var info = new PoolInfo(idRoot, template, path, pool);
        poolInfoMap[id] = info;
        return info;
    }

    /// <summary>One copy of the id's template: inactive, under the id's root; none when the id has no pool.</summary>
    public GameObject? GetObject(int id)
    {
        var info = PreloadAsset(id);
        return info?.Pool.Get();
    }

    /// <summary>
    /// Gives a copy back to the id's pool. Ignored for an id without a pool, for none or a destroyed object, and
    /// for a copy already idle in this pool.
    /// </summary>
    public void PutObject(int id, GameObject? obj)
    {
        if (!poolInfoMap.TryGetValue(id, out var info)) return;
        if (!obj || _idle.Contains(obj!)) return;
        info.Pool.Put(obj!);
    }

    /// <summary>
    /// Ends everything: each pool leaves the tick list, its id root (with the copies still under it) and its
    /// template are destroyed and the template is given back to the source; then the pool root goes.
    /// <see cref="Init{TSource}"/> must be called again before further use.
    /// </summary>
    public void Release()
    {
        foreach (var info in poolInfoMap.Values)
        {
            ObjPool<GameObject, GameObject>.Put(info.Pool);
            EngineObject.DestroyImmediate(info.Root);
            EngineObject.DestroyImmediate(info.Prefab);
            _source?.ReleaseGO(info.Path);
        }
        poolInfoMap.Clear();
        _templates.Clear();
        _idle.Clear();
        if (objectPoolRoot is not null) EngineObject.DestroyImmediate(objectPoolRoot);
        objectPoolRoot = null;
    }

    private GameObject CreateCopy(GameObject idRoot)
    {
        var template = _templates[idRoot];
        var copy = EngineObject.Instantiate(template, objectPoolRoot!.Transform, false);
        copy.Name = template.Name;
        copy.SetActive(false);
        _idle.Add(copy);
        return copy;
    }

    private void OnGetObject(GameObject obj, GameObject idRoot)
    {
        _idle.Remove(obj);
        obj.Transform.SetParent(idRoot.Transform, false);
    }

    private void OnPutObject(GameObject obj, GameObject idRoot)
    {
        _idle.Add(obj);
        obj.Transform.SetParent(objectPoolRoot!.Transform, false);
        obj.SetActive(false);
    }

    private void OnReleaseObject(GameObject obj, GameObject idRoot)
    {
        _idle.Remove(obj);
        EngineObject.DestroyImmediate(obj);
    }
}
