namespace QZEngine.Runtime.Meta;

/// <summary>
/// The shared pools by type. The behaviour is the contract's own: an implementation adds nothing to it.
/// </summary>
public interface IReferencePoolService : IService, IDisposable
{
    /// <summary>The shared lock-free pool of <typeparamref name="T"/>; usable from any thread.</summary>
    IReferencePool<T> GetPool<T>() where T : class, new() => ReferencePool<T, IReferencePool>.Instance;

    /// <summary>The shared single-thread pool of <typeparamref name="T"/>; the frame thread only.</summary>
    IReferencePool<T> GetUnsafePool<T>() where T : class, new() => UnsafeReferencePool<T, IUnsafeReferencePool>.Instance;

    /// <summary>A shared lock-free pool of <typeparamref name="T"/> of its own for the category <typeparamref name="TBase"/>.</summary>
    IReferencePool<T> GetPool<T, TBase>() where T : class, new() => ReferencePool<T, TBase>.Instance;

    /// <summary>Disposes the shared pools of the default category (those of <see cref="GetPool{T}"/>).</summary>
    void ClearAllReferencePool() => ReferenceCache.ClearAllReference<IReferencePool>();

    /// <summary>Disposes the shared pools of the category <typeparamref name="T"/>; the flag has no effect.</summary>
    void ClearAllReferencePool<T>(bool isDisposed) where T : IReferencePool => ReferenceCache.ClearAllReference<T>();
}
