using System.Reflection;

namespace QZEngine.Runtime.Net;

/// <summary>A marked static method of one parameter, called with the response.</summary>
public sealed class PullListener<T> : IPullListener where T : NetMessage
{
    private readonly Action<T> _action;

    public PullListener(MethodInfo method)
    {
        ArgumentNullException.ThrowIfNull(method);
        _action = method.CreateDelegate<Action<T>>();
    }

    public void Call(NetMessage rsp) => _action((T)rsp);
}
