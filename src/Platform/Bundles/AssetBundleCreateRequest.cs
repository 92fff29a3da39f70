using System.Runtime.CompilerServices;

namespace Platform.Bundles;

/// <summary>
/// A pending asynchronous bundle load. The file is read and checked on the thread pool; the bundle is registered
/// on the main thread. Reading <see cref="AssetBundle"/> before it is done finishes the load on the calling thread.
/// Awaiting gives the bundle, or none when the load failed.
/// </summary>
public sealed class AssetBundleCreateRequest
{
    private readonly PendingBundleWork<AssetBundle.OpenResult, AssetBundle> _work;
    private Action<AssetBundleCreateRequest>? _completed;
    private readonly object _gate = new();
    private bool _completedRaised;

    internal AssetBundleCreateRequest(string path, uint crc, ulong offset)
    {
        _work = new PendingBundleWork<AssetBundle.OpenResult, AssetBundle>(
            () => AssetBundle.Open(path, crc, offset), AssetBundle.Register, RaiseCompleted);
    }

    public bool IsDone => _work.IsDone;

    public float Progress => _work.Progress;

    /// <summary>The loaded bundle (none on failure); blocks until the file is read when the load is pending.</summary>
    public AssetBundle? AssetBundle => _work.GetBlocking();

    /// <summary>Raised once when the load is done; a handler added after that runs at once.</summary>
    public event Action<AssetBundleCreateRequest> Completed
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

    /// <summary>The bundle when done; the wait (not the load) ends early when <paramref name="token"/> is cancelled.</summary>
    public Task<AssetBundle?> WaitAsync(CancellationToken token = default) => _work.Task.WaitAsync(token);

    public TaskAwaiter<AssetBundle?> GetAwaiter() => _work.Task.GetAwaiter();

    private void RaiseCompleted()
    {
        Action<AssetBundleCreateRequest>? handlers;
        lock (_gate)
        {
            _completedRaised = true;
            handlers = _completed;
            _completed = null;
        }

        handlers?.Invoke(this);
    }
}
