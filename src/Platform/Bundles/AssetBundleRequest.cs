using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Bundles;

/// <summary>
/// A pending asynchronous asset load from a bundle. Payloads are read and decoded on the thread pool; objects are
/// made (and textures uploaded) on the main thread. Reading <see cref="Asset"/> or <see cref="AllAssets"/> before
/// it is done finishes the load on the calling thread. Awaiting gives <see cref="Asset"/>.
/// </summary>
public sealed class AssetBundleRequest
{
    private readonly PendingBundleWork<AssetBundle.DecodedAssets, EngineObject[]> _work;
    private readonly object _gate = new();
    private Action<AssetBundleRequest>? _completed;
    private bool _completedRaised;
    private TaskCompletionSource<EngineObject?>? _asset;

    internal AssetBundleRequest(Func<AssetBundle.DecodedAssets> decode, Func<AssetBundle.DecodedAssets, EngineObject[]?> finish)
    {
        _work = new PendingBundleWork<AssetBundle.DecodedAssets, EngineObject[]>(decode, finish, RaiseCompleted);
    }

    public bool IsDone => _work.IsDone;

    public float Progress => _work.Progress;

    /// <summary>The first object loaded (the asset itself), or none.</summary>
    public EngineObject? Asset
    {
        get
        {
            var all = _work.GetBlocking();
            return all is { Length: > 0 } ? all[0] : null;
        }
    }

    /// <summary>Every object loaded (an asset with its sub-assets, or all assets); empty when none.</summary>
    public EngineObject[] AllAssets => _work.GetBlocking() ?? [];

    /// <summary>Raised once when the load is done; a handler added after that runs at once.</summary>
    public event Action<AssetBundleRequest> Completed
    {
        add
        {
            bool runNow;
            lock (_gate)
            {
                runNow = _completedRaised;
                if (!runNow) _completed += value;
            }

            if (runNow) value(this);
        }
        remove
        {
            lock (_gate) _completed -= value;
        }
    }

    /// <summary>The asset when done; the wait (not the load) ends early when <paramref name="token"/> is cancelled.</summary>
    public Task<EngineObject?> WaitAsync(CancellationToken token = default) => AssetTask().WaitAsync(token);

    /// <summary>Every object when done; the wait ends early when <paramref name="token"/> is cancelled.</summary>
    public async Task<EngineObject[]> WaitAllAsync(CancellationToken token = default) => await _work.Task.WaitAsync(token).ConfigureAwait(false) ?? [];

    public TaskAwaiter<EngineObject?> GetAwaiter() => AssetTask().GetAwaiter();

    private Task<EngineObject?> AssetTask()
    {
        lock (_gate)
        {
            if (_asset == null)
            {
                _asset = new TaskCompletionSource<EngineObject?>(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_completedRaised) _asset.TrySetResult(Asset);
            }

            return _asset.Task;
        }
    }

    private void RaiseCompleted()
    {
        Action<AssetBundleRequest>? handlers;
        TaskCompletionSource<EngineObject?>? asset;
        lock (_gate)
        {
            _completedRaised = true;
            handlers = _completed;
            _completed = null;
            asset = _asset;
        }

        asset?.TrySetResult(Asset);
        handlers?.Invoke(this);
    }
}
