using QZEngine.Runtime.Utils.DataPipeline;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The data callers of responses of type <typeparamref name="TRsp"/>, in registration order per key: the request
/// type a caller answers, or <typeparamref name="TRsp"/> itself for pushes. Main thread only.
/// </summary>
public sealed class NetCallerCache<TRsp> : INetCallerCache, IDisposable where TRsp : NetMessage
{
    private readonly Dictionary<Type, List<IDataCaller<TRsp>>> _cache = new();

    /// <summary>The response type of this cache.</summary>
    public static Type CurrentType { get; } = typeof(TRsp);

    public void Add<T>(T caller) where T : IDataCaller<TRsp> => AddByType(CurrentType, caller);

    public void Add<TRequest, T>(T caller) where T : IDataCaller<TRsp> => AddByType(typeof(TRequest), caller);

    public void AddByType<T>(Type type, T caller) where T : IDataCaller<TRsp>
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(caller);
        if (!_cache.TryGetValue(type, out var list))
        {
            list = new List<IDataCaller<TRsp>>();
            _cache[type] = list;
        }

        list.Add(caller);
    }

    /// <summary>The callers registered under <typeparamref name="T"/>, or none.</summary>
    public List<IDataCaller<TRsp>>? GetCaller<T>() => _cache.GetValueOrDefault(typeof(T));

    public void Call(TRsp response) => Call(CurrentType, response);

    public void Call<T>(TRsp response) => Call(typeof(T), response);

    /// <summary>Runs every caller of <paramref name="type"/> in order; their results are not used.</summary>
    public void Call(Type type, TRsp response)
    {
        if (!_cache.TryGetValue(type, out var list)) return;
        for (var i = 0; i < list.Count; i++) list[i].Call(response);
    }

    void INetCallerCache.Call(NetMessage response)
    {
        if (response is not TRsp typed) return;
        Call(response.NetRequest?.GetType() ?? CurrentType, typed);
    }

    public void Dispose() => _cache.Clear();
}
