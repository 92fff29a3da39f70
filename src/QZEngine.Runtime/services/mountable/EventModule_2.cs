using QZEngine.Runtime.Event;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Module;

/// <summary>
/// An owner's subscriptions on the event manager <typeparamref name="TEventManager"/>: one subscription with the
/// manager per (event id, argument type), fanned out to the owner's own handler list, all ended when the module
/// is given back. Frame-loop thread only; the manager itself may be published on from any thread.
/// </summary>
public sealed class EventModule<TEventManager, TEventType> : IMountableModule
    where TEventManager : EventManager<TEventType>
    where TEventType : notnull
{
    private readonly Dictionary<(TEventType, Type), IHandlerWrapper> _cached = new();
    private TEventManager? _eventManager;
    private IReferencePoolService? _poolService;

    /// <summary>Resolves the manager registered under its own class and the pool service; either missing fails.</summary>
    public void Mount(IModuleTarget moduleDelegate)
    {
        _eventManager = QZServices.GetRequired<TEventManager>();
        _poolService = QZServices.GetRequired<IReferencePoolService>();
    }

    /// <summary>From now on <paramref name="eventHandler"/> receives every event <paramref name="eventId"/> with arguments of <typeparamref name="TEventArgs"/>.</summary>
    public void Subscribe<TEventArgs>(TEventType eventId, EventHandler<TEventArgs> eventHandler) where TEventArgs : struct
    {
        ArgumentNullException.ThrowIfNull(eventHandler);
        var key = (eventId, typeof(TEventArgs));
        if (_cached.TryGetValue(key, out var existing))
        {
            ((EventHandlerWrapper<TEventArgs>)existing).Handler += eventHandler;
            return;
        }

        var manager = _eventManager ?? throw new InvalidOperationException("The event module is not mounted.");
        var wrapper = _poolService!.GetUnsafePool<EventHandlerWrapper<TEventArgs>>().Get().MarkReturnBySelf();
        wrapper.Update(eventId, manager);
        wrapper.Handler += eventHandler;
        _cached.Add(key, wrapper);
    }

    /// <summary>Removes the last entry equal to <paramref name="eventHandler"/>; the subscription with the manager stays until the module is given back.</summary>
    public void UnSubscribe<TEventArgs>(TEventType eventId, EventHandler<TEventArgs> eventHandler) where TEventArgs : struct
    {
        if (eventHandler is null) return;
        if (!_cached.TryGetValue((eventId, typeof(TEventArgs)), out var existing)) return;
        var wrapper = (EventHandlerWrapper<TEventArgs>)existing;
        wrapper.Handler = (EventHandler<TEventArgs>?)Delegate.Remove(wrapper.Handler, eventHandler) ?? EventHandlerWrapper<TEventArgs>.DefaultHandler;
    }

    /// <summary>Ends every subscription with the manager, also when no pool service is left to take the wrappers back.</summary>
    public void Dispose()
    {
        foreach (var wrapper in _cached.Values)
        {
            wrapper.Dispose();
            wrapper.ReturnToPool();
        }

        _cached.Clear();
        _eventManager = null;
        _poolService = null;
    }

    /// <summary>A subscription of the module with the manager.</summary>
    public interface IHandlerWrapper : IDisposable
    {
    }

    /// <summary>The subscription of one (event id, argument type) pair and the owner's handlers for it; pooled.</summary>
    public sealed class EventHandlerWrapper<TEventArgs> : IHandlerWrapper where TEventArgs : struct
    {
        /// <summary>The first entry of every handler list, so the list is never empty.</summary>
        public static readonly EventHandler<TEventArgs> DefaultHandler = static (_, _) => { };

        private readonly EventHandler<TEventArgs> _onEvent;
        private TEventType? _eventId;
        private TEventManager? _eventManager;

        public EventHandlerWrapper()
        {
            _onEvent = OnEvent;
        }

        /// <summary>The owner's handlers, called in the order they were added after <see cref="DefaultHandler"/>.</summary>
        public EventHandler<TEventArgs> Handler { get; set; } = DefaultHandler;

        internal void Update(TEventType eventId, TEventManager eventManager)
        {
            _eventId = eventId;
            _eventManager = eventManager;
            eventManager.Subscribe(eventId, _onEvent);
        }

        public void OnEvent(object? sender, TEventArgs args) => Handler(sender, args);

        /// <summary>Ends the subscription with the manager and resets the list to <see cref="DefaultHandler"/>; nothing without a manager.</summary>
        public void Unsubscribe()
        {
            var manager = _eventManager;
            Handler = DefaultHandler;
            if (manager is null) return;
            manager.UnSubscribe(_eventId!, _onEvent);
        }

        public void Dispose()
        {
            Unsubscribe();
            _eventManager = null;
            _eventId = default;
        }
    }
}
