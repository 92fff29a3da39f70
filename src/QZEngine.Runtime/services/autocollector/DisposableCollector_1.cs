using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services.AutoCollector;

/// <summary>Returns its object to the shared lock-free pool of <typeparamref name="T"/>.</summary>
public readonly struct DisposableCollector<T> : IDisposableCollector, IDisposable where T : class, IDisposable, new()
{
    public readonly T RefObject;

    public DisposableCollector(T refObject)
    {
        RefObject = refObject;
    }

    /// <summary>Does nothing when no pool service is registered.</summary>
    public void Collect()
    {
        if (RefObject is null) return;
        QZServices.Get<IReferencePoolService>()?.GetPool<T>()?.Return(RefObject);
    }

    public void Dispose()
    {
    }
}
