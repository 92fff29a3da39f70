namespace QZEngine.Runtime.Meta.Data;

/// <summary>An object filled, or refreshed in place, from one network datum of type <typeparamref name="T"/>.</summary>
public interface INetDataWrapper<in T> : IDisposable
{
    /// <summary>Fills or refreshes the object from <paramref name="data"/>.</summary>
    void SetNetData(T data);
}
