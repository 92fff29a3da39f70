using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>The six throttled queues of resource loading and their common frame update. Main thread only.</summary>
public interface IResourceQueue
{
    IProcessQueue Download { get; }

    IProcessQueue Bundle { get; }

    IProcessQueue Dep { get; }

    /// <summary>A spare bundle-load queue for the game code; nothing in the system uses it.</summary>
    IProcessQueue Raw { get; }

    IProcessQueue Asset { get; }

    IProcessQueue GO { get; }

    /// <summary>Starts waiting work on every queue, in the order download, bundle, dependency, asset, raw, instantiation.</summary>
    void Update();

    /// <summary>
    /// True once the queues were torn down. A request that failed while this holds was dropped unanswered by the
    /// teardown; its caller reports it as cancelled (see <see cref="QueueAnswer"/>).
    /// </summary>
    bool IsDisposed { get; }
}
