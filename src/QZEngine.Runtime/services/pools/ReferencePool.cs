namespace QZEngine.Runtime.Meta;

/// <summary>Clears whole categories of shared pools.</summary>
public static class ReferencePool
{
    /// <summary>Disposes the shared pools of the category <see cref="IReferencePool"/>; the flag has no effect.</summary>
    public static void ClearAllReferencePool(bool isDisposed) => ReferenceCache.ClearAllReference<IReferencePool>();

    /// <summary>Disposes the shared pools of the category <typeparamref name="T"/>; the flag has no effect.</summary>
    public static void ClearAllReferencePool<T>(bool isDisposed) where T : IReferencePool => ReferenceCache.ClearAllReference<T>();
}
