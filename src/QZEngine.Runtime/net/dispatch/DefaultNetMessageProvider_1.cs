using Google.Protobuf;

namespace QZEngine.Runtime.Net;

/// <summary>Always a new message; returns are ignored.</summary>
public sealed class DefaultNetMessageProvider<T> : INetMessageProvider<T> where T : class, IMessage<T>, new()
{
    public T Get() => new();

    public void Return(T val)
    {
    }

    public void Dispose()
    {
    }
}
