using Platform.Bundles;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.EngineUtils;

/// <summary>A pooled counter of references of one asset type <typeparamref name="T"/>; disposing resets it to 0.</summary>
public sealed class AssetCounter<T> : ICounter, IDisposable where T : class
{
    private int _counter;
    private IReferencePool<AssetCounter<T>>? _pool;

    public int Count => _counter;

    /// <summary>The pool the counter goes back to.</summary>
    public void SetPool(IReferencePool<AssetCounter<T>> pool) => _pool = pool;

    public void Increment(int count) => _counter += count;

    public void Decrement(int count) => _counter -= count;

    /// <summary>
    /// Gives a positive count back: one <c>ReleaseAssetByName</c> with the whole count, or for the engine's
    /// bundle type (whose release gives back one reference per call) one bundle release per counted reference.
    /// </summary>
    public void Release(IUniAssetLoader loader, string path)
    {
        if (_counter <= 0) return;
        if (typeof(T) == typeof(AssetBundle))
        {
            for (var i = 0; i < _counter; i++) loader.ReleaseBundle(path, false);
            return;
        }

        loader.ReleaseAssetByName<T>(path, (uint)_counter);
    }

    public void ReturnToPool()
    {
        var pool = _pool;
        _pool = null;
        if (pool is not null) pool.Return(this);
        else Dispose();
    }

    public void Dispose() => _counter = 0;
}
