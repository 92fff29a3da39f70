namespace QZEngine.Runtime.Meta;

/// <summary>A private single-thread pool of <typeparamref name="T"/> with capacity twice the processor count.</summary>
public class UnsafeReferencePool<T> : UnsafeReferencePool<T, IUnsafeReferencePool> where T : new()
{
    public UnsafeReferencePool()
    {
    }
}
