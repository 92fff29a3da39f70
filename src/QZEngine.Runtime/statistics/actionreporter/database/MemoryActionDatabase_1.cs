using System.Collections.Concurrent;

namespace QZGame.Runtime.ActionReporter.ActionDatabase;

/// <summary>
/// Waiting actions in a concurrent queue and in-flight ones in a concurrent map (by the action's own equality);
/// producers may add from any thread. The file is read once per store, on the first connect (or before the
/// first write, so a write never drops what the file held): later periods continue from memory, which always
/// holds everything the file does, so nothing is queued twice.
/// </summary>
public class MemoryActionDatabase<TAction> : IActionDatabase<TAction> where TAction : notnull, IPlayerAction
{
    private readonly ConcurrentQueue<TAction> _unreportedActions = new();
    private readonly ConcurrentDictionary<TAction, bool> _reportingActions = new();
    private readonly IMemoryDatabaseAdapter<TAction> _adapter;
    private readonly SemaphoreSlim _loading = new(1, 1);
    private volatile bool _loaded;

    public MemoryActionDatabase(IMemoryDatabaseAdapter<TAction> adapter)
    {
        _adapter = adapter;
    }

    /// <inheritdoc />
    public async Task Connect(CancellationToken token = default)
    {
        if (_loaded) return;
        await _loading.WaitAsync(token).ConfigureAwait(false);
        try
        {
            if (_loaded) return;
            var stored = await _adapter.TryDeserialize(token).ConfigureAwait(false);
            if (stored is not null)
                foreach (var action in stored) _unreportedActions.Enqueue(action);
            _loaded = true;
        }
        finally
        {
            _loading.Release();
        }
    }

    /// <inheritdoc />
    public async Task<bool> Disconnect()
    {
        try
        {
            await Connect().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // An unreadable file is not replaced by memory alone; the adapter has set it aside.
            return false;
        }

        _adapter.BeginSerialize();
        _adapter.Append(_reportingActions.Keys);
        _adapter.Append(_unreportedActions.ToArray());
        return await _adapter.TrySerialize().ConfigureAwait(false);
    }

    /// <inheritdoc />
    public void SavePlayerAction(TAction action) => _unreportedActions.Enqueue(action);

    /// <inheritdoc />
    public bool GetUnreportedPlayerAction(out TAction action)
    {
        if (!_unreportedActions.TryDequeue(out action!)) return false;
        _reportingActions.TryAdd(action, true);
        return true;
    }

    /// <inheritdoc />
    public void MarkPlayerActionAsReported(TAction action) => _reportingActions.TryRemove(action, out _);

    /// <summary>The waiting actions in order, then nothing else; for tests.</summary>
    internal TAction[] Waiting => _unreportedActions.ToArray();

    /// <summary>The in-flight actions; for tests.</summary>
    internal ICollection<TAction> InFlight => _reportingActions.Keys;
}
