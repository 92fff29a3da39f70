using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Net;

/// <summary>Routes responses and pushes by their type, and by the type of the request they answer, to data callers.</summary>
public interface INetCallerDispatcher
{
    void CreateCaller<TRsp>(ICollection<IDataMiddleWare<TRsp>>? middleWares) where TRsp : NetMessage;

    void CreateCaller<TRequest, TRsp>(ICollection<IDataMiddleWare<TRsp>>? middleWares) where TRequest : NetMessage where TRsp : NetMessage;

    /// <summary>The cache of the response's run-time type, when there is one (none is made).</summary>
    void Call(NetMessage response);

    void Call<TRsp>(TRsp rsp) where TRsp : NetMessage;

    void Call<TRequest, TRsp>(TRsp rsp) where TRequest : NetMessage where TRsp : NetMessage;

    void Add<TRsp, T>(T caller) where TRsp : NetMessage where T : IDataCaller<TRsp>;

    void Add<TRequest, TRsp, T>(T caller) where TRequest : NetMessage where TRsp : NetMessage where T : IDataCaller<TRsp>;
}
