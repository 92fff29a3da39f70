using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Net;

/// <summary>A data caller registered for responses that answer a <typeparamref name="TRequest"/>; the request type is only the key.</summary>
public class NetDataCaller<TRequest, TRsp> : NetDataCaller<TRsp> where TRequest : NetMessage where TRsp : NetMessage
{
    public NetDataCaller()
    {
    }

    public NetDataCaller(ICollection<IDataMiddleWare<TRsp>>? middleWares)
        : base(middleWares)
    {
    }
}
