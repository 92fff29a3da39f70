namespace QZEngine.Runtime.Meta;

/// <summary>A pool of <typeparamref name="T"/> for one thread only.</summary>
public interface IUnsafeReferencePool<T> : IReferencePool<T> where T : new()
{
}
