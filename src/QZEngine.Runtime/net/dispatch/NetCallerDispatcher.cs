using System.Collections.Concurrent;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The caller dispatcher of the game code: one <see cref="NetCallerCache{TRsp}"/> per response type in a
/// concurrent map; a response is routed with two map lookups and no allocation. The caches themselves belong
/// to the main thread.
/// </summary>
public sealed class NetCallerDispatcher : INetCallerDispatcher, IDisposable
{
    private readonly ConcurrentDictionary<Type, INetCallerCache> _callerCaches = new();

    public void CreateCaller<TRsp>(ICollection<IDataMiddleWare<TRsp>>? middleWares) where TRsp : NetMessage =>
        Add<TRsp, NetDataCaller<TRsp>>(new NetDataCaller<TRsp>(middleWares));

    public void CreateCaller<TRequest, TRsp>(ICollection<IDataMiddleWare<TRsp>>? middleWares) where TRequest : NetMessage where TRsp : NetMessage =>
        Add<TRequest, TRsp, NetDataCaller<TRequest, TRsp>>(new NetDataCaller<TRequest, TRsp>(middleWares));

    public void Call(NetMessage response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (_callerCaches.TryGetValue(response.GetType(), out var cache)) cache.Call(response);
    }

    public void Call<TRsp>(TRsp rsp) where TRsp : NetMessage => CacheOf<TRsp>().Call(rsp);

    public void Call<TRequest, TRsp>(TRsp rsp) where TRequest : NetMessage where TRsp : NetMessage => CacheOf<TRsp>().Call<TRequest>(rsp);

    public void Add<TRsp, T>(T caller) where TRsp : NetMessage where T : IDataCaller<TRsp> => CacheOf<TRsp>().Add(caller);

    public void Add<TRequest, TRsp, T>(T caller) where TRequest : NetMessage where TRsp : NetMessage where T : IDataCaller<TRsp> =>
        CacheOf<TRsp>().Add<TRequest, T>(caller);

    public void Dispose() => _callerCaches.Clear();

    private NetCallerCache<TRsp> CacheOf<TRsp>() where TRsp : NetMessage =>
        (NetCallerCache<TRsp>)_callerCaches.GetOrAdd(typeof(TRsp), static _ => new NetCallerCache<TRsp>());
}
