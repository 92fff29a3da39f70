namespace Platform.Engine;

/// <summary>
/// An index-iterated list of behaviours that tolerates changes during a pass: removal leaves a hole that
/// <see cref="Compact"/> closes after the pass, additions land past the count the pass started with.
/// Each behaviour keeps its own slot index per list, so add and remove are O(1).
/// </summary>
internal sealed class BehaviourList
{
    internal enum Kind { All, Update, LateUpdate, FixedUpdate }

    private readonly Kind _kind;
    private ScriptBehaviour?[] _items = new ScriptBehaviour?[64];
    private int _holes;

    public BehaviourList(Kind kind) => _kind = kind;

    public int Count { get; private set; }

    public ScriptBehaviour? this[int index] => _items[index];

    private ref int Slot(ScriptBehaviour b)
    {
        switch (_kind)
        {
            case Kind.All: return ref b._indexAll;
            case Kind.Update: return ref b._indexUpdate;
            case Kind.LateUpdate: return ref b._indexLateUpdate;
            default: return ref b._indexFixedUpdate;
        }
    }

    public void Add(ScriptBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = b;
        slot = Count++;
    }

    public void Remove(ScriptBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order; call only between passes.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            _items[write] = b;
            Slot(b) = write;
            write++;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            var b = _items[i];
            if (b is not null) Slot(b) = -1;
        }
        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }
}
