using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>
/// The wrapper of one instance of an object template. It owns the instance (destroyed at release), queues the
/// object commands pushed while it loads and runs them after the asset-typed ones, and caches the child and
/// component lookups of the commands until release. Frame-loop thread only.
/// </summary>
public class GOWrapperBase : ResWrapperBase<GameObject>
{
    /// <summary>The one scratch queue of <see cref="ReturnToPool"/>, emptied at its start and end.</summary>
    private static readonly Queue<IWrapperUpdateCommand> s_forChange = new();

    private GameObject? _obj;
    private Queue<IWrapperUpdateCommand>? _commands;
    private Dictionary<string, GameObject>? _cachedGO;
    private Dictionary<(string Path, Type Type), Component>? _cachedComponents;
    private Dictionary<(string Path, Type Type), object>? _cachedChildrenComponents;
    private Transform? _parent;
    private bool _instantiateInWorldSpace;

    /// <summary>The scratch queue shared by all instance wrappers (frame-loop thread only).</summary>
    protected static Queue<IWrapperUpdateCommand> ForChange => s_forChange;

    /// <summary>The object commands queued while loading; none until the first is queued.</summary>
    public IReadOnlyCollection<IWrapperUpdateCommand>? QueuedCommands => _commands;

    /// <summary>Fills the wrapper (copy off) and keeps where to instantiate; answers the wrapper.</summary>
    public GOWrapperBase Update(string path, IResWrapperLoaderWithPool loader, Priority priority, Transform? parent, bool instantiateInWorldSpace)
    {
        Update(path, loader, priority, false);
        _parent = parent;
        _instantiateInWorldSpace = instantiateInWorldSpace;
        return this;
    }

    public override GameObject? GetGO() => _obj;

    /// <summary>One blocking instantiation; also finishes a still-pending asynchronous load at once.</summary>
    public override void LoadSync()
    {
        if (IsReleased || Loaded || Loader is not { } loader) return;
        LoadTimes++;
        _obj = loader.GetGameObject(AssetPath, _parent, _instantiateInWorldSpace);
        MarkFinish(_obj);
    }

    /// <summary>
    /// Up to three awaited instantiations, each counted; stops before an attempt once released or loaded. An
    /// instance that arrives for a released or already loaded wrapper is destroyed at once.
    /// </summary>
    public override async Task LoadAsync()
    {
        if (Loaded || IsReleased) return;
        Loading = true;
        GameObject? result = null;
        for (var attempts = AsyncAttempts; attempts > 0; attempts--)
        {
            if (Loaded || IsReleased || Loader is not { } loader) break;
            LoadTimes++;
            try
            {
                result = await loader.GetGameObjectAsync(AssetPath, Priority, _parent, _instantiateInWorldSpace);
                if (result) break;
            }
            catch (Exception e)
            {
                LogLoadFailure(AssetPath, e);
            }
        }

        if (!IsReleased && !Loaded && !_obj)
        {
            _obj = result;
            MarkFinish(_obj);
        }
        else if (result)
        {
            EngineObject.DestroyImmediate(result);
        }
    }

    /// <summary>After the asset-typed commands, the queued object commands run in order (while loaded and not released).</summary>
    private protected override void RunQueuedCommands()
    {
        base.RunQueuedCommands();
        if (IsReleased || !Loaded) return;
        var queue = _commands;
        while (queue is not null && ReferenceEquals(queue, _commands) && queue.Count > 0 && !IsReleased)
        {
            var command = queue.Dequeue();
            try
            {
                command.Execute(this);
            }
            finally
            {
                CommandPool.Return(command);
            }
        }

        if (!IsReleased) ResetGOCommands();
    }

    /// <summary>Destroys the instance, drops the object commands and the caches, then gives the counted gets back.</summary>
    protected override void WillRelease()
    {
        if (_obj is not null)
        {
            EngineObject.DestroyImmediate(_obj);
            _obj = null;
        }

        ResetGOCommands();
        _cachedGO = null;
        _cachedComponents = null;
        _cachedChildrenComponents = null;
        _parent = null;
        base.WillRelease();
    }

    /// <summary>Runs <paramref name="command"/> at once when loaded, queues it while loading with <paramref name="isDoAlways"/>, drops it otherwise.</summary>
    public void PushCommand(IWrapperUpdateCommand command, bool isDoAlways)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (IsReleased)
        {
            CommandPool.Return(command);
            return;
        }

        if (Loading && isDoAlways)
        {
            DoPushCommand(command);
            return;
        }

        if (Loaded)
        {
            try
            {
                command.Execute(this);
            }
            finally
            {
                CommandPool.Return(command);
            }

            return;
        }

        CommandPool.Return(command);
    }

    /// <summary>Appends to the object-command queue, taking the queue from the loader on first use.</summary>
    public void DoPushCommand(IWrapperUpdateCommand command)
    {
        var queue = _commands;
        if (queue is null)
        {
            queue = Loader?.GetQueue<IWrapperUpdateCommand>() ?? new Queue<IWrapperUpdateCommand>();
            _commands = queue;
        }

        queue.Enqueue(command);
    }

    /// <summary>Gives every queued object command back to its pool and the queue back to the loader.</summary>
    public void ResetGOCommands()
    {
        var queue = _commands;
        if (queue is null) return;
        _commands = null;
        while (queue.Count > 0) CommandPool.Return(queue.Dequeue());
        Loader?.ReturnQueue(queue);
    }

    /// <summary>
    /// Parking hook: load callbacks still queued whose <c>ExecuteEventDisable</c> is false go back to their pools;
    /// every other queued command stays in its order. <paramref name="disable"/> plays no part.
    /// </summary>
    public override void ReturnToPool(bool disable)
    {
        var queue = _commands;
        if (queue is null || queue.Count == 0) return;
        var scratch = s_forChange;
        scratch.Clear();
        while (queue.Count > 0)
        {
            var command = queue.Dequeue();
            var drop = command switch
            {
                GoWrapperLoadFinishCommand c => !c.ExecuteEventDisable,
                GoWrapperLoadFinishWithRefCommand c => !c.ExecuteEventDisable,
                _ => false,
            };
            if (drop) CommandPool.Return(command);
            else scratch.Enqueue(command);
        }

        while (scratch.Count > 0) queue.Enqueue(scratch.Dequeue());
        scratch.Clear();
    }

    /// <summary>The object at <paramref name="path"/> below the root (the root for an empty or missing path), cached once found; none without an instance.</summary>
    public GameObject? GetGOFromCache(string? path)
    {
        var root = _obj;
        if (!root) return null;
        if (string.IsNullOrEmpty(path)) return root;
        if (_cachedGO is not null && _cachedGO.TryGetValue(path, out var cached)) return cached;
        var found = root!.Transform.Find(path);
        if (found is null) return null;
        var go = found.GameObject;
        (_cachedGO ??= new Dictionary<string, GameObject>(StringComparer.Ordinal))[path] = go;
        return go;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the object at <paramref name="path"/>, cached once found.</summary>
    public T? GetComponentFromCache<T>(string? path) where T : class
    {
        var go = GetGOFromCache(path);
        if (!go) return null;
        var key = (path ?? string.Empty, typeof(T));
        if (_cachedComponents is not null && _cachedComponents.TryGetValue(key, out var cached)) return cached as T;
        var component = go!.GetComponent<T>();
        if (component is null) return null;
        (_cachedComponents ??= new Dictionary<(string Path, Type Type), Component>())[key] = (component as Component)!;
        return component;
    }

    /// <summary>
    /// The components of type <typeparamref name="T"/> on the object at <paramref name="path"/> and its descendants
    /// (object first, then children in order), cached also when empty; the first call for a path and type decides
    /// whether inactive objects are included.
    /// </summary>
    public List<T>? GetChildrenComponentsFromCache<T>(string? path, bool includeInactive) where T : class
    {
        var go = GetGOFromCache(path);
        if (!go) return null;
        var key = (path ?? string.Empty, typeof(T));
        if (_cachedChildrenComponents is not null && _cachedChildrenComponents.TryGetValue(key, out var cached)) return (List<T>)cached;
        var list = new List<T>();
        go!.GetComponentsInChildren(includeInactive, list);
        (_cachedChildrenComponents ??= new Dictionary<(string Path, Type Type), object>())[key] = list;
        return list;
    }

    /// <summary>Also forgets parent, world-space flag, the object-command queue and the caches.</summary>
    public override void Dispose()
    {
        ResetGOCommands();
        _obj = null;
        _parent = null;
        _instantiateInWorldSpace = false;
        _cachedGO = null;
        _cachedComponents = null;
        _cachedChildrenComponents = null;
        base.Dispose();
    }
}
