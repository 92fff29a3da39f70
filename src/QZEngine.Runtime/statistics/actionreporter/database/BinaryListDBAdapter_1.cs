using MessagePack;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZGame.Runtime.ActionReporter.ActionDatabase;

/// <summary>
/// The action store file: one list of actions in the compact binary serializer's form. A write goes to a sibling
/// "{path}.tmp", is flushed to disk and then renamed over the file, so a process killed mid-write leaves the
/// previous file whole. A file that cannot be read is renamed to "{path}.corrupt" and the read fails.
/// </summary>
public class BinaryListDBAdapter<TAction> : IMemoryDatabaseAdapter<TAction>
{
    private readonly string _dataPath;
    private AutoClearList<TAction> _tmpList;
    private bool _disposed;

    /// <summary>Takes the list for writes from the single-thread pool; needs the service container.</summary>
    public BinaryListDBAdapter(string dataPath)
    {
        _dataPath = dataPath;
        _tmpList = new AutoClearList<TAction>(true);
    }

    /// <inheritdoc />
    public async Task<IEnumerable<TAction>?> TryDeserialize(CancellationToken token = default)
    {
        if (!File.Exists(_dataPath)) return new List<TAction>();
        List<TAction>? actions;
        var stream = new FileStream(_dataPath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, true);
        try
        {
            actions = await MessagePackSerializer.DeserializeAsync<List<TAction>?>(stream, null, token).ConfigureAwait(false);
        }
        catch (MessagePackSerializationException)
        {
            await stream.DisposeAsync().ConfigureAwait(false);
            File.Move(_dataPath, _dataPath + ".corrupt", true);
            throw;
        }
        finally
        {
            await stream.DisposeAsync().ConfigureAwait(false);
        }

        return actions;
    }

    /// <inheritdoc />
    public void BeginSerialize() => _tmpList.Clear();

    /// <inheritdoc />
    public void Append(IEnumerable<TAction> actions) => _tmpList.List.AddRange(actions);

    /// <inheritdoc />
    public async Task<bool> TrySerialize()
    {
        var temporary = _dataPath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(_dataPath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            await using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, true))
            {
                await MessagePackSerializer.SerializeAsync(stream, _tmpList.List).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
                stream.Flush(true);
            }

            File.Move(temporary, _dataPath, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or MessagePackSerializationException)
        {
            return false;
        }
    }

    /// <summary>Gives the write list back to its pool.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _tmpList.Dispose();
    }
}
