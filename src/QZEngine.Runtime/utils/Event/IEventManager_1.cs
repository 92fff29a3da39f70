using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Event;

/// <summary>
/// A publish-and-subscribe hub keyed by event id and argument type; every (id, argument type) pair has its own
/// handler list. Safe from any thread; handlers run on the publishing thread.
/// </summary>
public interface IEventManager<TEventType> : IService, IDisposable where TEventType : notnull
{
    /// <summary>Adds <paramref name="handler"/> to the list of (<paramref name="evtId"/>, <typeparamref name="TEventArgs"/>); added twice, it is called twice.</summary>
    void Subscribe<TEventArgs>(TEventType evtId, EventHandler<TEventArgs> handler) where TEventArgs : struct;

    /// <summary>Removes the last entry equal to <paramref name="handler"/>; a handler never added changes nothing.</summary>
    void UnSubscribe<TEventArgs>(TEventType evtId, EventHandler<TEventArgs> handler) where TEventArgs : struct;

    /// <summary>Calls every handler of the pair, in the order they were added, before it returns; the sender is the pair's publisher.</summary>
    void PublishNow<TEventArgs>(TEventType evtId, TEventArgs args) where TEventArgs : struct;
}
