using System.Buffers;
using System.Runtime.CompilerServices;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>
/// A red-dot counter node: its value is its own value plus the values of its children, and its observers are
/// told the new value whenever it or a node below it changes, from the changed node up to the root. Pooled;
/// disposing a node disposes its subtree and removes it from its manager. Equality is identity. Node
/// operations are not synchronised: the frame-loop thread only.
/// </summary>
public class BasePointData : IDisposable, IEquatable<BasePointData>
{
    internal BasePointData? _parent;
    private HashSet<BasePointData>? _children;
    private HashSet<ICueNumberObserver>? _observers;
    private string? _keys;
    private bool _isCleared;
    private int _selfValue;

    /// <summary>The node's key; none before it is registered and after disposal.</summary>
    public string? Keys => _keys;

    /// <summary>The nodes one level below; none before the first child.</summary>
    public IReadOnlySet<BasePointData>? Children => _children;

    internal string? Key
    {
        get => _keys;
        set
        {
            _keys = value;
            _isCleared = false;
        }
    }

    protected virtual int SelfValue
    {
        get => _selfValue;
        set => _selfValue = value;
    }

    /// <summary>0 once disposed; otherwise the own value plus the children's values.</summary>
    public virtual int Value
    {
        get
        {
            if (_isCleared) return 0;
            var value = SelfValue;
            if (_children is not null)
            {
                foreach (var child in _children) value += child.Value;
            }
            return value;
        }
    }

    /// <summary>The node of the key from the registered manager; none (despite the annotation, for game-code ease) when no manager is registered.</summary>
    public static implicit operator BasePointData(string key) =>
        QZServices.Get<CueNumberManager>()?.CreatePointDataAndParent<BasePointData>(key)!;

    /// <summary>Sets the own value; a change notifies this node's observers and those of every ancestor.</summary>
    public virtual void SetValue(int value)
    {
        if (value == SelfValue) return;
        SelfValue = value;
        TriggerAction();
    }

    /// <summary>Adds <paramref name="observer"/> and tells it the current value at once; a second subscribe does nothing.</summary>
    public void Subscribe(ICueNumberObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        _observers ??= new HashSet<ICueNumberObserver>(ReferenceEqualityComparer.Instance);
        if (_observers.Add(observer)) observer.OnCueNumberChanged(_keys ?? string.Empty, Value);
    }

    public void UnSubscribe(ICueNumberObserver observer) => _observers?.Remove(observer);

    internal void AddChild(BasePointData node)
    {
        _children ??= new HashSet<BasePointData>(ReferenceEqualityComparer.Instance);
        _children.Add(node);
    }

    /// <summary>
    /// One notification pass from this node up to the root, each node's valid observers told its own current
    /// value. Each node works on a snapshot of its observers: subscribes and unsubscribes made by an observer
    /// during the pass stand, an observer unsubscribed before its turn is not called, and invalid ones are dropped.
    /// </summary>
    protected void TriggerAction()
    {
        for (var node = this; node is not null; node = node._parent) node.NotifyObservers();
    }

    /// <summary>Leaves the parent and forgets every observer.</summary>
    protected void ResetParentAndObservers()
    {
        _parent?._children?.Remove(this);
        _parent = null;
        _observers?.Clear();
    }

    /// <summary>Ends the node: its observers see 0, its ancestors their reduced totals, its subtree goes back to the pools.</summary>
    public virtual void Dispose()
    {
        _selfValue = 0;
        _isCleared = true;
        if (_children is not null)
        {
            foreach (var child in _children) child._parent = null;
        }
        TriggerAction();
        ResetParentAndObservers();
        if (_children is { Count: > 0 })
        {
            var count = _children.Count;
            var children = ArrayPool<BasePointData>.Shared.Rent(count);
            _children.CopyTo(children);
            _children.Clear();
            try
            {
                for (var i = 0; i < count; i++) children[i].ReturnToPool();
            }
            finally
            {
                Array.Clear(children, 0, count);
                ArrayPool<BasePointData>.Shared.Return(children);
            }
        }
        if (_keys is not null) QZServices.Get<CueNumberManager>()?.Forget(_keys, this);
        _keys = null;
    }

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public virtual bool Equals(BasePointData? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() =>
        " " + GetType().Name + " { Key = " + (_keys ?? "Null") + ", SelfValue = " + SelfValue + ", Value = " + Value + " ";

    private void NotifyObservers()
    {
        var observers = _observers;
        if (observers is null || observers.Count == 0) return;
        var value = Value;
        var key = _keys ?? string.Empty;
        var count = observers.Count;
        var snapshot = ArrayPool<ICueNumberObserver>.Shared.Rent(count);
        observers.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var observer = snapshot[i];
                if (!observers.Contains(observer)) continue;
                if (observer.IsValid) observer.OnCueNumberChanged(key, value);
                else observers.Remove(observer);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<ICueNumberObserver>.Shared.Return(snapshot);
        }
    }
}
