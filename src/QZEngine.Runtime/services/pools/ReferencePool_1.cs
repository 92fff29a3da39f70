namespace QZEngine.Runtime.Meta;

/// <summary>A private lock-free pool of <typeparamref name="TRef"/> with capacity twice the processor count.</summary>
public class ReferencePool<TRef> : ReferencePool<TRef, IReferencePool> where TRef : class, new()
{
    public ReferencePool()
    {
    }
}
