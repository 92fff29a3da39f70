namespace QZGame.Runtime.ActionReporter;

/// <summary>The file behind an in-memory action store.</summary>
public interface IMemoryDatabaseAdapter<TAction> : IDisposable
{
    /// <summary>The stored actions in file order; empty when there is no file.</summary>
    Task<IEnumerable<TAction>?> TryDeserialize(CancellationToken token = default);

    /// <summary>Starts a new write: forgets what earlier writes appended.</summary>
    void BeginSerialize();

    /// <summary>Adds actions to the next write.</summary>
    void Append(IEnumerable<TAction> actions);

    /// <summary>Replaces the file with the appended actions; false when that failed.</summary>
    Task<bool> TrySerialize();
}
