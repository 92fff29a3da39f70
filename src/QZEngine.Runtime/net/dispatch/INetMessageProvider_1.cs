namespace QZEngine.Runtime.Net;

/// <summary>Hands out message objects of one type and takes them back.</summary>
public interface INetMessageProvider<T> : INetMessageProvider
{
    T Get();

    void Return(T val);
}
