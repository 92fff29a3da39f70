using System.Collections.Concurrent;
using Cysharp.Text;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>
/// The red-dot counter tree keyed by text: a key of parts joined by "-" names a node whose proper prefixes
/// name its ancestors. Creation is safe from any thread (one node per key wins); the nodes themselves belong
/// to the frame-loop thread. Registered by the game code in the game root.
/// </summary>
public class CueNumberManager : IDisposable
{
    private readonly IReferencePoolService _poolService;
    private readonly IQZLogger _logger;
    private readonly ConcurrentDictionary<string, BasePointData> _cached;

    public CueNumberManager(IReferencePoolService poolService, [FromKeyedServices(LoggerKeys.Default)] IQZLogger logger)
    {
        _poolService = poolService ?? throw new ArgumentNullException(nameof(poolService));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _cached = new ConcurrentDictionary<string, BasePointData>(StringComparer.Ordinal);
    }

    /// <summary>Every node made by the manager, by key.</summary>
    public IReadOnlyDictionary<string, BasePointData> AllCueData => _cached;

    public static string ProcessKey(params string[] parts) => string.Join("-", parts);

    public static string ProcessKey<T1, T2>(T1 a, T2 b) => ZString.Format("{0}-{1}", a, b);

    public static string ProcessKey<T1, T2, T3>(T1 a, T2 b, T3 c) => ZString.Format("{0}-{1}-{2}", a, b, c);

    public static string ProcessKey<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) => ZString.Format("{0}-{1}-{2}-{3}", a, b, c, d);

    public static string ProcessKey<T1, T2, T3, T4, T5>(T1 a, T2 b, T3 c, T4 d, T5 e) =>
        ZString.Format("{0}-{1}-{2}-{3}-{4}", a, b, c, d, e);

    public static string ProcessKey<T1, T2, T3, T4, T5, T6>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f) =>
        ZString.Format("{0}-{1}-{2}-{3}-{4}-{5}", a, b, c, d, e, f);

    public static string ProcessKey<T1, T2, T3, T4, T5, T6, T7>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f, T7 g) =>
        ZString.Format("{0}-{1}-{2}-{3}-{4}-{5}-{6}", a, b, c, d, e, f, g);

    /// <summary>
    /// The node of kind <typeparamref name="T"/> under <paramref name="key"/>, made with its missing ancestors
    /// (plain nodes) when the key is new. A key registered with another kind fails.
    /// </summary>
    internal T CreatePointDataAndParent<T>(string key) where T : BasePointData, new()
    {
        if (string.IsNullOrEmpty(key)) throw new ArithmeticException("不能创建key为空的");
        if (_cached.TryGetValue(key, out var existing)) return existing as T ?? throw KindMismatch<T>(existing, key);

        if (typeof(T) == typeof(TagPointData))
        {
            var tag = _poolService.GetPool<TagPointData>().Get();
            tag.TagKey = key;
            tag.MarkReturnBySelf();
            var registeredTag = _cached.GetOrAdd(key, tag);
            if (!ReferenceEquals(registeredTag, tag)) tag.ReturnToPool();
            return registeredTag as T ?? throw KindMismatch<T>(registeredTag, key);
        }

        var node = _poolService.GetPool<T>().Get();
        node.Key = key;
        var registered = _cached.GetOrAdd(key, node);
        if (!ReferenceEquals(registered, node))
        {
            _poolService.GetPool<T>().Return(node);
        }
        else
        {
            node.MarkReturnBySelf();
            LinkAncestors(node, key);
        }
        _logger.Info("红点{0}创建", registered);
        return (T)registered;
    }

    internal bool TryRemove(string key, out BasePointData? node) => _cached.TryRemove(key, out node);

    internal bool TryRemove(string[] parts, out BasePointData? node) => _cached.TryRemove(ProcessKey(parts), out node);

    /// <summary>Returns the node of <paramref name="key"/> to its pool, which disposes it and its subtree.</summary>
    public void DestroyPointData(string key)
    {
        if (_cached.TryGetValue(key, out var node)) node.ReturnToPool();
    }

    public void ClearAllTagPointData()
    {
        foreach (var node in _cached.Values)
        {
            if (node is TagPointData tag) tag.ReturnToPool();
        }
    }

    /// <summary>Returns every root node (and so every subtree) to its pool, then forgets every key.</summary>
    public void ClearAllPointData()
    {
        var pool = _poolService.GetPool<List<BasePointData>>();
        var roots = pool.Get();
        foreach (var pair in _cached)
        {
            if (pair.Value._parent is null) roots.Add(pair.Value);
        }
        for (var i = 0; i < roots.Count; i++) roots[i].ReturnToPool();
        roots.Clear();
        pool.Return(roots);
        _cached.Clear();
    }

    public void Dispose()
    {
        ClearAllTagPointData();
        ClearAllPointData();
        GC.SuppressFinalize(this);
    }

    /// <summary>Removes the entry of <paramref name="key"/> only while it still holds <paramref name="node"/>.</summary>
    internal void Forget(string key, BasePointData node) => _cached.TryRemove(new KeyValuePair<string, BasePointData>(key, node));

    // Links the new node under its longest registered prefix, making plain nodes for the prefixes that are missing.
    private void LinkAncestors(BasePointData node, string key)
    {
        var current = node;
        var cut = key.LastIndexOf('-');
        while (cut > 0)
        {
            var prefix = key[..cut];
            if (_cached.TryGetValue(prefix, out var parent))
            {
                Attach(current, parent);
                return;
            }
            var fresh = _poolService.GetPool<BasePointData>().Get();
            fresh.Key = prefix;
            var registered = _cached.GetOrAdd(prefix, fresh);
            if (ReferenceEquals(registered, fresh)) fresh.MarkReturnBySelf();
            else _poolService.GetPool<BasePointData>().Return(fresh);
            Attach(current, registered);
            current = registered;
            cut = key.LastIndexOf('-', cut - 1);
        }
    }

    private static void Attach(BasePointData child, BasePointData parent)
    {
        parent.AddChild(child);
        child._parent = parent;
    }

    private static ArithmeticException KindMismatch<T>(BasePointData existing, string key) =>
        new("已存在红点数据" + existing.GetType().FullName + "(" + key + ")，但类型无法转换到" + typeof(T).FullName);
}
