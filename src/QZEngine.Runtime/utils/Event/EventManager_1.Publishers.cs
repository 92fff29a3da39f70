using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Event;

public abstract partial class EventManager<TEventType>
{
    /// <summary>The publishers of one event id by argument type; pooled.</summary>
    public sealed class EventPublisherDictionary : Dictionary<Type, EventPublisher>, IDisposable
    {
        /// <summary>The pool this table came from; none when it was not taken from a pool or was given back.</summary>
        public IReferencePool<EventPublisherDictionary>? Pool { get; set; }

        public void Dispose() => Clear();

        /// <summary>Gives the table back to <see cref="Pool"/> (which disposes it) once.</summary>
        public void TryReturnToPool()
        {
            var pool = Pool;
            Pool = null;
            pool?.Return(this);
        }
    }

    /// <summary>The handler list of one (event id, argument type) pair.</summary>
    public abstract class EventPublisher : IDisposable
    {
        public virtual void Dispose()
        {
        }

        /// <summary>Gives the publisher back to the pool it came from, once.</summary>
        public abstract void TryReturnToPool();
    }

    /// <summary>The handler list of one pair with arguments of <typeparamref name="TEventArgs"/>; pooled.</summary>
    public sealed class EventPublisher<TEventArgs> : EventPublisher where TEventArgs : struct
    {
        /// <summary>The pool this publisher came from; none when given back.</summary>
        public IReferencePool<EventPublisher<TEventArgs>>? Pool { get; set; }

        /// <summary>The handlers; adding and removing swap the list by compare-and-exchange, so no change is lost.</summary>
        public event EventHandler<TEventArgs>? OnEvent;

        /// <summary>True when no handler is left.</summary>
        public bool IsEmpty => OnEvent is null;

        /// <summary>The current handler list, none when empty.</summary>
        internal EventHandler<TEventArgs>? Handlers => OnEvent;

        /// <summary>Calls every handler with this publisher as sender.</summary>
        public void Publish(TEventArgs arg) => OnEvent?.Invoke(this, arg);

        public override void Dispose() => OnEvent = null;

        public override void TryReturnToPool()
        {
            var pool = Pool;
            Pool = null;
            pool?.Return(this);
        }
    }
}
