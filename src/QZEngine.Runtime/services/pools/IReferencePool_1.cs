namespace QZEngine.Runtime.Meta;

/// <summary>
/// A pool of <typeparamref name="T"/>. An empty pool constructs; a returned object is disposed, then kept
/// or, when the pool is full, dropped. An object must not be used after it is given back.
/// </summary>
public interface IReferencePool<T> : IReferencePool where T : new()
{
    /// <summary>A pooled object, or a new one when the pool is empty.</summary>
    T Get();

    /// <summary>Takes an object into <paramref name="item"/>; disposing the handle gives it back.</summary>
    PooledObject<T> Get(out T item);

    /// <summary>Disposes <paramref name="refVal"/> and keeps it, or drops it when the pool is full.</summary>
    void Return(T refVal);

    /// <summary>Returns up to <paramref name="count"/> new objects.</summary>
    void Add(int count);

    /// <summary>Takes and discards up to <paramref name="count"/> objects.</summary>
    void Remove(int count);
}
