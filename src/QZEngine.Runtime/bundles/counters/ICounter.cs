namespace QZEngine.Runtime.EngineUtils;

/// <summary>The count of references one owner holds of one asset type and path.</summary>
public interface ICounter
{
    void Increment(int count);

    void Decrement(int count);

    /// <summary>Gives a positive count back to <paramref name="loader"/>; the count keeps its value.</summary>
    void Release(IUniAssetLoader loader, string path);

    int Count { get; }

    /// <summary>Back to the pool it was taken from, reset to 0.</summary>
    void ReturnToPool();
}
