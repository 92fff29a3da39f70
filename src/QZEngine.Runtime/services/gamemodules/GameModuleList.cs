namespace QZEngine.Runtime.Services;

/// <summary>
/// The run-order list of a module service. Nodes are recycled: clearing hands them to a first-in, first-out
/// cache that insertions draw from. <see cref="Version"/> changes with every insertion and clear, so a walk
/// can tell that the list changed under it. Main thread only.
/// </summary>
internal sealed class GameModuleList
{
    internal sealed class Node
    {
        public IGameModule? Value;
        public Node? Next;
        public Node? Previous;
    }

    private readonly Queue<Node> _nodeCache = new();
    private Node? _first;
    private Node? _last;

    public Node? First => _first;

    public Node? Last => _last;

    public int Count { get; private set; }

    public int Version { get; private set; }

    /// <summary>Nodes waiting in the cache for reuse.</summary>
    public int CachedNodeCount => _nodeCache.Count;

    public void InsertBefore(Node node, IGameModule value)
    {
        var added = Rent(value);
        added.Next = node;
        added.Previous = node.Previous;
        if (node.Previous is null) _first = added;
        else node.Previous.Next = added;
        node.Previous = added;
        Count++;
        Version++;
    }

    public void AddLast(IGameModule value)
    {
        var added = Rent(value);
        added.Previous = _last;
        if (_last is null) _first = added;
        else _last.Next = added;
        _last = added;
        Count++;
        Version++;
    }

    public void Clear()
    {
        var node = _first;
        while (node is not null)
        {
            var next = node.Next;
            node.Value = null;
            node.Next = null;
            node.Previous = null;
            _nodeCache.Enqueue(node);
            node = next;
        }

        _first = null;
        _last = null;
        Count = 0;
        Version++;
    }

    public Enumerator GetEnumerator() => new(_first);

    private Node Rent(IGameModule value)
    {
        var node = _nodeCache.Count > 0 ? _nodeCache.Dequeue() : new Node();
        node.Value = value;
        return node;
    }

    internal struct Enumerator
    {
        private Node? _next;
        private IGameModule? _current;

        public Enumerator(Node? first)
        {
            _next = first;
            _current = null;
        }

        public readonly IGameModule Current => _current!;

        public bool MoveNext()
        {
            if (_next is null) return false;
            _current = _next.Value;
            _next = _next.Next;
            return true;
        }
    }
}
