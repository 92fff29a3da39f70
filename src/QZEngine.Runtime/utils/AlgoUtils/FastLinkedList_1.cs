namespace QZEngine.Runtime.Utils.AlgoUtils;

/// <summary>
/// A doubly linked list whose nodes can be pooled through <see cref="NodeCreator"/> and
/// <see cref="NodeRelease"/>, spliced in as blocks, moved between lists, and walked through the
/// allocation-free <see cref="Forward"/> and <see cref="Backward"/> views. One thread at a time.
/// </summary>
public partial class FastLinkedList<T>
{
    /// <summary>One shared empty list per element type; it refuses every add.</summary>
    public static readonly FastLinkedList<T> Empty = new();

    /// <summary>When set, every node the list needs comes from it.</summary>
    public Func<Node>? NodeCreator;

    /// <summary>When set, every node the list gives up is passed to it, already detached.</summary>
    public Action<Node>? NodeRelease;

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    internal Node? head;
    internal Node? tail;
    private int count;
    private int version;
#pragma warning restore IDE1006

    public FastLinkedList() { }

    public FastLinkedList(IEnumerable<T> collection) => AddLast(collection);

    public FastLinkedList(IReadOnlyList<T> collection, bool reversed = false) => AddLast(collection, reversed);

    public Node? First => head;

    public Node? Last => tail;

    public int Count => count;

    /// <summary>Change counter read by the enumerators; every structural change raises it.</summary>
    public int Version => version;

    public bool IsEmpty => head is null;

    public ForwardEnumeration Forward => new(this);

    public ReverseEnumeration Backward => new(this);

    public Node AddFirst(T value)
    {
        GuardWritable();
        var node = CreateNode(this, value);
        node.Next = head;
        node.Previous = null;
        if (head is null) tail = node;
        else head.Previous = node;
        head = node;
        count++;
        version++;
        return node;
    }

    public Node AddLast(T value)
    {
        GuardWritable();
        var node = CreateNode(this, value);
        node.Previous = tail;
        node.Next = null;
        if (tail is null) head = node;
        else tail.Next = node;
        tail = node;
        count++;
        version++;
        return node;
    }

    /// <summary>Inserts after <paramref name="node"/>; null when the node is not linked in this list.</summary>
    public Node? AddAfter(Node? node, T value)
    {
        if (node is null || !ReferenceEquals(node.List, this)) return null;
        GuardWritable();
        var n = CreateNode(this, value);
        n.Next = node.Next;
        n.Previous = node;
        if (ReferenceEquals(node, tail)) tail = n;
        else node.Next!.Previous = n;
        node.Next = n;
        count++;
        version++;
        return n;
    }

    /// <summary>Inserts before <paramref name="node"/>; null when the node is not linked in this list.</summary>
    public Node? AddBefore(Node? node, T value)
    {
        if (node is null || !ReferenceEquals(node.List, this)) return null;
        GuardWritable();
        var n = CreateNode(this, value);
        n.Previous = node.Previous;
        n.Next = node;
        if (ReferenceEquals(node, head)) head = n;
        else node.Previous!.Next = n;
        node.Previous = n;
        count++;
        version++;
        return n;
    }

    public void AddFirst(IEnumerable<T>? collection)
    {
        GuardWritable();
        if (BuildChain(collection, out var chainHead, out var chainTail, out var added)) SpliceFirst(chainHead!, chainTail!, added);
    }

    public void AddLast(IEnumerable<T>? collection)
    {
        GuardWritable();
        if (BuildChain(collection, out var chainHead, out var chainTail, out var added)) SpliceLast(chainHead!, chainTail!, added);
    }

    public void AddFirst(IReadOnlyList<T>? collection, bool reversed = false)
    {
        GuardWritable();
        if (BuildChain(collection, reversed, out var chainHead, out var chainTail, out var added)) SpliceFirst(chainHead!, chainTail!, added);
    }

    public void AddLast(IReadOnlyList<T>? collection, bool reversed = false)
    {
        GuardWritable();
        if (BuildChain(collection, reversed, out var chainHead, out var chainTail, out var added)) SpliceLast(chainHead!, chainTail!, added);
    }

    /// <summary>Prepends copies of the values of <paramref name="list"/>; the source is not changed.</summary>
    public void AddFirst(FastLinkedList<T>? list, bool reversed = false)
    {
        GuardWritable();
        if (BuildChain(list, reversed, out var chainHead, out var chainTail, out var added)) SpliceFirst(chainHead!, chainTail!, added);
    }

    /// <summary>Appends copies of the values of <paramref name="list"/>; the source is not changed.</summary>
    public void AddLast(FastLinkedList<T>? list, bool reversed = false)
    {
        GuardWritable();
        if (BuildChain(list, reversed, out var chainHead, out var chainTail, out var added)) SpliceLast(chainHead!, chainTail!, added);
    }

    /// <summary>Moves the nodes of <paramref name="list"/> to the front of this list and empties it; no hook runs.</summary>
    public void AddFirstFrom(FastLinkedList<T>? list, bool reversed = false)
    {
        GuardWritable();
        if (!TakeChain(list, reversed, out var chainHead, out var chainTail, out var moved)) return;
        SpliceFirst(chainHead!, chainTail!, moved);
    }

    /// <summary>Moves the nodes of <paramref name="list"/> to the back of this list and empties it; no hook runs.</summary>
    public void AddLastFrom(FastLinkedList<T>? list, bool reversed = false)
    {
        GuardWritable();
        if (!TakeChain(list, reversed, out var chainHead, out var chainTail, out var moved)) return;
        SpliceLast(chainHead!, chainTail!, moved);
    }

    /// <summary>Removes the first node holding <paramref name="value"/>.</summary>
    public bool Remove(T value)
    {
        var node = Find(value);
        if (node is null) return false;
        Unlink(node);
        return true;
    }

    /// <summary>Removes the last node holding <paramref name="value"/>.</summary>
    public bool RemoveLast(T value)
    {
        var node = FindLast(value);
        if (node is null) return false;
        Unlink(node);
        return true;
    }

    /// <summary>Removes <paramref name="node"/>; false when it is not linked in this list.</summary>
    public bool Remove(Node? node)
    {
        if (node is null || !ReferenceEquals(node.List, this)) return false;
        Unlink(node);
        return true;
    }

    /// <summary>Removes the first node and answers its value; the default value on an empty list.</summary>
    public T? RemoveFirst()
    {
        var node = head;
        if (node is null) return default;
        var value = node.Value;
        Unlink(node);
        return value;
    }

    /// <summary>Removes the last node and answers its value; the default value on an empty list.</summary>
    public T? RemoveLast()
    {
        var node = tail;
        if (node is null) return default;
        var value = node.Value;
        Unlink(node);
        return value;
    }

    /// <summary>
    /// Detaches every node, head to tail, passing each to <paramref name="nodeRelease"/> and then to the
    /// release hook.
    /// </summary>
    public void Clear(Action<Node>? nodeRelease = null)
    {
        if (ReferenceEquals(this, Empty)) return;
        var node = head;
        while (node is not null)
        {
            var next = node.Next;
            node.Invalidate();
            nodeRelease?.Invoke(node);
            ReleaseNode(node);
            node = next;
        }

        head = null;
        tail = null;
        count = 0;
        version++;
    }

    /// <summary>The first node from the head whose value equals <paramref name="value"/>.</summary>
    public Node? Find(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var node = head; node is not null; node = node.Next)
        {
            if (comparer.Equals(node.Value, value)) return node;
        }

        return null;
    }

    /// <summary>The first node from the tail whose value equals <paramref name="value"/>.</summary>
    public Node? FindLast(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var node = tail; node is not null; node = node.Previous)
        {
            if (comparer.Equals(node.Value, value)) return node;
        }

        return null;
    }

    /// <summary>Calls <paramref name="cb"/> for every node, head to tail; the callback may remove its node.</summary>
    public void Foreach(Action<Node>? cb)
    {
        if (cb is null) return;
        var node = head;
        while (node is not null)
        {
            var next = node.Next;
            cb(node);
            node = next;
        }
    }

    /// <summary>Calls <paramref name="cb"/> for every node with the caller's data, so no closure is needed.</summary>
    public void Foreach<TUserData>(Action<Node, TUserData, int, int>? cb, TUserData ud, int x, int z)
    {
        if (cb is null) return;
        var node = head;
        while (node is not null)
        {
            var next = node.Next;
            cb(node, ud, x, z);
            node = next;
        }
    }

    /// <summary>A new list without hooks holding copies of the values in the same order.</summary>
    public FastLinkedList<T> Clone()
    {
        var copy = new FastLinkedList<T>();
        Node? last = null;
        for (var node = head; node is not null; node = node.Next)
        {
            var n = CreateNode(copy, node.Value);
            n.Previous = last;
            n.Next = null;
            if (last is null) copy.head = n;
            else last.Next = n;
            last = n;
        }

        copy.tail = last;
        copy.count = count;
        return copy;
    }

    /// <summary>A new list without hooks holding copies of the values in reverse order.</summary>
    public FastLinkedList<T> Reverse()
    {
        var copy = new FastLinkedList<T>();
        Node? first = null;
        for (var node = head; node is not null; node = node.Next)
        {
            var n = CreateNode(copy, node.Value);
            n.Next = first;
            n.Previous = null;
            if (first is null) copy.tail = n;
            else first.Previous = n;
            first = n;
        }

        copy.head = first;
        copy.count = count;
        return copy;
    }

    /// <summary>Reverses the links of this list; a list of fewer than two nodes is left untouched.</summary>
    public void ReverseInPlace()
    {
        if (count < 2) return;
        GuardWritable();
        for (var node = head; node is not null; node = node.Previous)
        {
            (node.Next, node.Previous) = (node.Previous, node.Next);
        }

        (head, tail) = (tail, head);
        version++;
    }

    private Node CreateNode(FastLinkedList<T> owner, T value)
    {
        var node = NodeCreator is null ? new Node() : NodeCreator();
        node.List = owner;
        node.Value = value;
        return node;
    }

    private void ReleaseNode(Node node) => NodeRelease?.Invoke(node);

    private void Unlink(Node node)
    {
        if (ReferenceEquals(node, head) && ReferenceEquals(node, tail))
        {
            head = null;
            tail = null;
        }
        else
        {
            if (ReferenceEquals(node, head))
            {
                head = node.Next;
                head!.Previous = null;
            }
            else
            {
                node.Previous!.Next = node.Next;
            }

            if (ReferenceEquals(node, tail))
            {
                tail = node.Previous;
                tail!.Next = null;
            }
            else
            {
                node.Next!.Previous = node.Previous;
            }
        }

        node.Invalidate();
        ReleaseNode(node);
        count--;
        version++;
    }

    private void SpliceFirst(Node chainHead, Node chainTail, int added)
    {
        if (head is null)
        {
            head = chainHead;
            tail = chainTail;
        }
        else
        {
            head.Previous = chainTail;
            chainTail.Next = head;
            head = chainHead;
        }

        count += added;
        version++;
    }

    private void SpliceLast(Node chainHead, Node chainTail, int added)
    {
        if (tail is null)
        {
            head = chainHead;
            tail = chainTail;
        }
        else
        {
            tail.Next = chainHead;
            chainHead.Previous = tail;
            tail = chainTail;
        }

        count += added;
        version++;
    }

    private void AppendToChain(T value, ref Node? chainHead, ref Node? chainTail)
    {
        var node = CreateNode(this, value);
        node.Next = null;
        node.Previous = chainTail;
        if (chainTail is null) chainHead = node;
        else chainTail.Next = node;
        chainTail = node;
    }

    private void PrependToChain(T value, ref Node? chainHead, ref Node? chainTail)
    {
        var node = CreateNode(this, value);
        node.Previous = null;
        node.Next = chainHead;
        if (chainHead is null) chainTail = node;
        else chainHead.Previous = node;
        chainHead = node;
    }

    private bool BuildChain(IEnumerable<T>? collection, out Node? chainHead, out Node? chainTail, out int added)
    {
        chainHead = null;
        chainTail = null;
        added = 0;
        if (collection is null) return false;
        try
        {
            using var e = collection.GetEnumerator();
            while (e.MoveNext())
            {
                AppendToChain(e.Current, ref chainHead, ref chainTail);
                added++;
            }
        }
        catch
        {
            // Nothing read so far is linked; the nodes made for it go back to the release hook.
            DiscardChain(chainHead);
            throw;
        }

        return added > 0;
    }

    private bool BuildChain(IReadOnlyList<T>? collection, bool reversed, out Node? chainHead, out Node? chainTail, out int added)
    {
        chainHead = null;
        chainTail = null;
        added = 0;
        if (collection is null) return false;
        var n = collection.Count;
        try
        {
            if (reversed)
            {
                for (var i = n - 1; i >= 0; i--) AppendToChain(collection[i], ref chainHead, ref chainTail);
            }
            else
            {
                for (var i = 0; i < n; i++) AppendToChain(collection[i], ref chainHead, ref chainTail);
            }
        }
        catch
        {
            DiscardChain(chainHead);
            throw;
        }

        added = n;
        return n > 0;
    }

    private bool BuildChain(FastLinkedList<T>? list, bool reversed, out Node? chainHead, out Node? chainTail, out int added)
    {
        chainHead = null;
        chainTail = null;
        added = 0;
        if (list is null || list.head is null) return false;
        // A copy of this list into itself reads only the nodes that were linked before the splice.
        for (var node = list.head; node is not null; node = node.Next)
        {
            if (reversed) PrependToChain(node.Value, ref chainHead, ref chainTail);
            else AppendToChain(node.Value, ref chainHead, ref chainTail);
            added++;
        }

        return true;
    }

    private bool TakeChain(FastLinkedList<T>? list, bool reversed, out Node? chainHead, out Node? chainTail, out int moved)
    {
        chainHead = null;
        chainTail = null;
        moved = 0;
        if (list is null || list.head is null) return false;
        if (ReferenceEquals(list, this)) throw new ArgumentException("A list cannot be moved into itself.", nameof(list));

        if (!reversed)
        {
            for (var node = list.head; node is not null; node = node.Next) node.List = this;
            chainHead = list.head;
            chainTail = list.tail;
        }
        else
        {
            var node = list.head;
            while (node is not null)
            {
                var next = node.Next;
                node.List = this;
                node.Previous = null;
                node.Next = chainHead;
                if (chainHead is null) chainTail = node;
                else chainHead.Previous = node;
                chainHead = node;
                node = next;
            }
        }

        moved = list.count;
        list.head = null;
        list.tail = null;
        list.count = 0;
        list.version++;
        return true;
    }

    private void DiscardChain(Node? chainHead)
    {
        var node = chainHead;
        while (node is not null)
        {
            var next = node.Next;
            node.Invalidate();
            ReleaseNode(node);
            node = next;
        }
    }

    private void GuardWritable()
    {
        if (ReferenceEquals(this, Empty)) ThrowEmptyIsReadOnly();
    }

    private static void ThrowEmptyIsReadOnly() =>
        throw new InvalidOperationException("FastLinkedList<T>.Empty is shared and cannot be changed.");
}
