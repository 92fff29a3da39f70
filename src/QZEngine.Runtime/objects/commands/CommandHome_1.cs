using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>The pool a command was taken from, held inside the command until it goes back. A mutable struct: keep it in a field.</summary>
internal struct CommandHome<T> where T : class, new()
{
    private IReferencePool<T>? _pool;

    public void Set(IReferencePool<T> pool) => _pool = pool;

    /// <summary>Gives <paramref name="command"/> back to its pool once; false when it has no pool (or went back already).</summary>
    public bool Return(T command)
    {
        var pool = _pool;
        if (pool is null) return false;
        _pool = null;
        CommandPool.CountReturned();
        pool.Return(command);
        return true;
    }
}
