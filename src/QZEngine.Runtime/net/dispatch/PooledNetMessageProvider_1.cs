using Google.Protobuf;

namespace QZEngine.Runtime.Net;

/// <summary>Reuses returned messages, oldest first, unchanged and without limit; main thread only.</summary>
public sealed class PooledNetMessageProvider<T> : INetMessageProvider<T> where T : class, IMessage<T>, new()
{
    private readonly Queue<T> _queue = new();

    public T Get() => _queue.Count > 0 ? _queue.Dequeue() : new T();

    public void Return(T val)
    {
        ArgumentNullException.ThrowIfNull(val);
        _queue.Enqueue(val);
    }

    public void Dispose() => _queue.Clear();
}
