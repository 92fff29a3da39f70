using Platform.Engine;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>The queue description of one instantiation: the template, the parent (none: a root object) and the world-space flag.</summary>
public interface IGOItemInfo : IQueueItemInfo, IDisposable
{
    GameObject? GO { get; }

    Transform? Parent { get; }

    /// <summary>With a parent: keep the template's position as world position (true) or use it as local position (false).</summary>
    bool InstantiateInWorldSpace { get; }
}
