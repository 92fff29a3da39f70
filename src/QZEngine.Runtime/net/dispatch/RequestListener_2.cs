using System.Reflection;

namespace QZEngine.Runtime.Net;

/// <summary>A marked static method of two parameters, called only when the request is exactly a <typeparamref name="T1"/>.</summary>
public sealed class RequestListener<T, T1> : IRequestListener where T : NetMessage where T1 : NetMessage
{
    private readonly Type _requestType = typeof(T1);
    private readonly Action<T, T1> _action;

    public RequestListener(MethodInfo method)
    {
        ArgumentNullException.ThrowIfNull(method);
        _action = method.CreateDelegate<Action<T, T1>>();
    }

    public void Call(NetMessage rsp, NetMessage req)
    {
        if (req is null || req.GetType() != _requestType) return;
        _action((T)rsp, (T1)req);
    }
}
