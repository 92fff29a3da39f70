namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>What a wrapper needs of its loader: the loader itself and the pooled command queues.</summary>
public interface IResWrapperLoaderWithPool : IResWrapperLoader
{
    /// <summary>A queue from the single-thread pool of queues of <typeparamref name="T"/>.</summary>
    Queue<T> GetQueue<T>();

    /// <summary>Gives a queue back to its pool.</summary>
    void ReturnQueue<T>(Queue<T> queue);
}
