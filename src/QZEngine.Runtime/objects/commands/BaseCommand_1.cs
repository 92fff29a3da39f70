using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Base of the pooled object commands: a relative path; <typeparamref name="T"/> is the concrete command, so that
/// <see cref="Update(string)"/> hands it back for filling and pushing in one expression.
/// </summary>
public abstract class BaseCommand<T> : IWrapperUpdateCommand, IPooledWrapperCommand<T> where T : BaseCommand<T>, new()
{
    private CommandHome<T> _home;
    private bool _heldBack;

    /// <summary>The path of child names from the wrapper's root to the target; empty or none is the root.</summary>
    public virtual string? RelativePath { get; protected set; }

    bool IPooledWrapperCommand.HeldBack => _heldBack;

    public T Update(string? relativePath)
    {
        RelativePath = relativePath;
        return (T)this;
    }

    public abstract void Execute(GOWrapperBase wrapper);

    /// <summary>Resets the command for reuse.</summary>
    public virtual void Dispose()
    {
        RelativePath = null;
        _heldBack = false;
        GC.SuppressFinalize(this);
    }

    /// <summary>Keeps the command out of its pool until its deferred run is over or dropped.</summary>
    private protected void HoldBack() => _heldBack = true;

    void IPooledWrapperCommand.ReleaseHold() => _heldBack = false;

    void IPooledWrapperCommand<T>.SetHome(IReferencePool<T> pool) => _home.Set(pool);

    bool IPooledWrapperCommand.ReturnHome() => _home.Return((T)this);
}
