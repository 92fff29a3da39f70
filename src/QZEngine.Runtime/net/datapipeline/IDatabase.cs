using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>An in-memory store of server state with at most one owner.</summary>
public interface IDatabase : IReferenceContainer
{
    /// <summary>Releases the ownership when <paramref name="container"/> is the owner, then empties the store.</summary>
    void Dispose(IDatabaseContainer container);

    /// <summary>Makes <paramref name="container"/> the owner (the last call wins) and returns the store.</summary>
    IDatabase Retain(IDatabaseContainer container);

    /// <summary>Empties the store whatever the owner; for the pipeline stages.</summary>
    internal void ClearForMiddleWare();
}
