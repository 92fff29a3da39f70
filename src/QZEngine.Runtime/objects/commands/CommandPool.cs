using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// Takes commands from the single-thread pools and gives them back after their run or drop. A command of this
/// subsystem goes back to the very pool it came from; any other disposable (a game code's own command class) is
/// marked in the return-to-pool registry instead and goes back through it. Frame-loop thread only.
/// </summary>
internal static class CommandPool
{
    private static int s_outstanding;

    /// <summary>Commands of this subsystem taken and not given back yet (queued, deferred or leaked).</summary>
    internal static int Outstanding => s_outstanding;

    /// <summary>A command from <paramref name="pools"/>' single-thread pool of <typeparamref name="T"/>, bound to return there.</summary>
    internal static T Take<T>(IReferencePoolService pools) where T : class, IDisposable, new()
    {
        var pool = pools.GetUnsafePool<T>();
        var command = pool.Get();
        if (command is IPooledWrapperCommand<T> pooled)
        {
            pooled.SetHome(pool);
            s_outstanding++;
        }
        else
        {
            command.MarkReturnBySelf();
        }

        return command;
    }

    /// <summary>Gives a run or dropped command back: to its own pool, or through the registry; a held-back one stays out.</summary>
    internal static void Return(IDisposable? command)
    {
        if (command is null) return;
        if (command is IPooledWrapperCommand pooled)
        {
            if (pooled.HeldBack) return;
            if (pooled.ReturnHome()) return;
        }

        command.ReturnToPool();
    }

    internal static void CountReturned() => s_outstanding--;

    /// <summary>Forgets the count, for tests.</summary>
    internal static void ResetForTests() => s_outstanding = 0;
}
