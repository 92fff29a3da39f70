namespace Platform.Tasks;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs on the main thread at the
/// next pump, once per frame inside <see cref="Engine.EngineLoop.Tick"/>. A send from the main thread runs
/// inline; a send from another thread waits for the next pump.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State, ManualResetEventSlim? Done);

    private readonly object _gate = new();
    private List<WorkItem> _queue = new(64);
    private List<WorkItem> _running = new(64);

    /// <summary>The context of the engine's main thread.</summary>
    public static MainThreadContext Instance { get; } = new();

    private MainThreadContext() { }

    /// <summary>True on the thread the engine loop was bound to.</summary>
    public static bool IsMainThread => Engine.EngineLoop.MainThreadId != 0 && Environment.CurrentManagedThreadId == Engine.EngineLoop.MainThreadId;

    /// <summary>Work items waiting for the next pump.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate) _queue.Add(new WorkItem(d, state, null));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        lock (_gate) _queue.Add(new WorkItem(d, state, done));
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work posted before this call; work posted while it runs waits for the next pump.</summary>
    internal void Pump()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            (_queue, _running) = (_running, _queue);
        }
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var item = _running[i];
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Engine.Debug.LogException(e);
                }
                finally
                {
                    item.Done?.Set();
                }
            }
        }
        finally
        {
            _running.Clear();
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Drops queued work (senders waiting on it are released).</summary>
    internal void Clear()
    {
        lock (_gate)
        {
            foreach (var item in _queue) item.Done?.Set();
            _queue.Clear();
        }
    }
}
