using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// Idle toolkit objects, one queue per normalised resource URL. Getting dequeues or makes a new object (a pool
/// never takes from itself while it makes one); returning queues once and moves the scene object under the
/// manager transform; clearing really disposes the idle objects. Main thread only.
/// </summary>
public sealed class ToolkitObjectPool : IDisposable
{
    private readonly Dictionary<string, Queue<ToolkitObject>> _pool = new(StringComparer.Ordinal);
    private Transform? _manager;

    public ToolkitObjectPool()
    {
    }

    public ToolkitObjectPool(Transform? manager) => _manager = manager;

    public bool IsDisposed { get; private set; }

    /// <summary>The transform idle objects' scene objects are put under, or none.</summary>
    public Transform? Manager => _manager;

    /// <summary>Number of idle objects of every URL.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var queue in _pool.Values) n += queue.Count;
            return n;
        }
    }

    /// <summary>Number of idle objects of <paramref name="url"/>.</summary>
    public int CountOf(string url)
    {
        var key = ToolkitPackage.NormalizeURL(url);
        return key is not null && _pool.TryGetValue(key, out var queue) ? queue.Count : 0;
    }

    public void UpdateRoot(Transform? manager) => _manager = manager;

    /// <summary>Makes a disposed pool usable again under <paramref name="manager"/>, as a pool handed out again by a reference pool.</summary>
    public void Reopen(Transform? manager)
    {
        Clear();
        IsDisposed = false;
        _manager = manager;
    }

    /// <summary>An idle object of <paramref name="url"/>, or a new one made for this pool; none for an unknown URL.</summary>
    public ToolkitObject? GetObject(string url)
    {
        var key = ToolkitPackage.NormalizeURL(url);
        if (key is null) return null;
        if (_pool.TryGetValue(key, out var queue) && queue.TryDequeue(out var idle))
        {
            idle.inPool = false;
            return idle;
        }
        return ToolkitPackage.CreateFromUrl(key, this, direct: true);
    }

    /// <summary>Calls back at once with an idle object, or makes one asynchronously and calls back when it is made (none for an unknown URL).</summary>
    public void GetObjectAsync(string url, Action<ToolkitObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var key = ToolkitPackage.NormalizeURL(url);
        if (key is not null && _pool.TryGetValue(key, out var queue) && queue.TryDequeue(out var idle))
        {
            idle.inPool = false;
            callback(idle);
            return;
        }
        if (key is null)
        {
            callback(null);
            return;
        }
        AsyncCreation.Enqueue(key, this, callback);
    }

    /// <summary>Starts <paramref name="count"/> asynchronous creations of <paramref name="url"/>'s item and returns each object here when it is made. An unknown URL is a programming error.</summary>
    public void PreLoadObjectToPool(string url, int count)
    {
        if (count < 1) return;
        var key = ToolkitPackage.NormalizeURL(url);
        if (key is null || ToolkitPackage.GetItemByURL(key) is null) throw new ArgumentException("no package item has the URL '" + url + "'", nameof(url));
        for (var i = 0; i < count; i++) AsyncCreation.Enqueue(key, this, ReturnMade);
    }

    private void ReturnMade(ToolkitObject? made)
    {
        if (made is not null) ReturnObject(made);
    }

    /// <summary>Queues <paramref name="obj"/> under its URL; an object already in a pool, without a URL, or whose display object is disposed is ignored.</summary>
    public void ReturnObject(ToolkitObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.inPool || obj.isDisposed || obj.DisplayObject.IsDisposed || IsDisposed) return;
        var url = obj.ResourceURL;
        if (url is null) return;
        if (!_pool.TryGetValue(url, out var queue))
        {
            queue = new Queue<ToolkitObject>();
            _pool[url] = queue;
        }
        obj.RemoveFromParent();
        queue.Enqueue(obj);
        if (_manager) obj.DisplayObject.SetParent(_manager, false);
        obj.inPool = true;
    }

    /// <summary>Takes every idle object out and really disposes it, then empties the table.</summary>
    public void Clear()
    {
        foreach (var queue in _pool.Values)
        {
            while (queue.TryDequeue(out var obj))
            {
                obj.inPool = false;
                if (obj is ToolkitComponent component) component.DisposeFromPool(this);
                else obj.Dispose();
            }
        }
        _pool.Clear();
    }

    /// <summary>Clears, marks the pool disposed and drops the manager transform. A second call does nothing more.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Clear();
        IsDisposed = true;
        _manager = null;
    }
}
