using System.Collections;
using System.Reflection;

namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// A table of line objects of type <typeparamref name="T"/>, line i being record i + 2. Lines decode on first
/// hand-out, or all together on the first whole-table operation; whole-table results are views of the table's
/// own arrays. Whole-table operations before <see cref="Initialize"/> fail with an object-disposed error.
/// </summary>
public class ConfigTableBase<T> : ConfigTableBase, IEnumerable<T> where T : ConfigTableLine
{
    /// <summary>Groupings by property name: property value to the lines having it, in file order.</summary>
#pragma warning disable IDE1006 // member names fixed by the contract
    protected Dictionary<string, Dictionary<object, T[]>>? groupKey;

    /// <summary>Whether every line has been decoded.</summary>
    protected bool inited;
#pragma warning restore IDE1006

    private T[]? _lineDatas;

    /// <summary>The line array, one slot per line; fails before <see cref="Initialize"/>.</summary>
    protected T[] LineDatas => _lineDatas ?? throw new ObjectDisposedException(GetType().FullName);

    /// <summary>
    /// Keeps the bytes, scans the records and makes one empty slot per line. A second call starts over: the
    /// decoded flag and the cached groupings of the earlier load are dropped with its lines.
    /// </summary>
    public override void Initialize(byte[] bytes)
    {
        base.Initialize(bytes);
        _lineDatas = poss.Count > 1 ? new T[poss.Count - 2] : [];
        inited = false;
        groupKey = null;
    }

    /// <summary>All lines decoded, as a new array in file order.</summary>
    public T[] GetAllDatas()
    {
        var lines = DecodedLines();
        return lines.Length == 0 ? [] : (T[])lines.Clone();
    }

    /// <summary>Clears <paramref name="buffer"/>, then appends every decoded line in file order.</summary>
    public void GetAllLines(ICollection<T> buffer)
    {
        buffer.Clear();
        var lines = DecodedLines();
        for (var i = 0; i < lines.Length; i++) buffer.Add(lines[i]);
    }

    /// <summary>All lines decoded, as a view of the table's own line array.</summary>
    public ReadOnlySpan<T> GetAllLines() => new(DecodedLines());

    /// <summary>
    /// The lines whose public property <paramref name="key"/> has the value <paramref name="obj"/> (by the value's
    /// own equality), in file order, as a view. A grouping is built once per property name. A name that is no
    /// property, or a value that no line has, fails.
    /// </summary>
    public ReadOnlySpan<T> FindGroupDatas(string key, object obj)
    {
        var lines = DecodedLines();
        var property = typeof(T).GetProperty(key, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException("no public property " + key + " on " + typeof(T).FullName, nameof(key));
        groupKey ??= new Dictionary<string, Dictionary<object, T[]>>();
        if (!groupKey.TryGetValue(key, out var grouping))
        {
            var lists = new Dictionary<object, List<T>>();
            foreach (var line in lines)
            {
                var value = property.GetValue(line) ?? throw new InvalidOperationException("property " + key + " has no value on a line of " + GetType().FullName);
                if (!lists.TryGetValue(value, out var list)) lists[value] = list = new List<T>();
                list.Add(line);
            }

            grouping = new Dictionary<object, T[]>(lists.Count);
            foreach (var pair in lists) grouping[pair.Key] = pair.Value.ToArray();
            groupKey[key] = grouping;
        }

        return new ReadOnlySpan<T>(grouping[obj]);
    }

    /// <summary>All lines decoded; an enumerator over them in file order.</summary>
    public Enumerator GetEnumerator() => new(DecodedLines());

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Decodes every line once per load, in file order.</summary>
    private T[] DecodedLines()
    {
        var lines = LineDatas;
        if (inited) return lines;
        for (var i = 0; i < lines.Length; i++) lines[i].Init();
        inited = true;
        return lines;
    }

    /// <summary>An enumerator over a table's lines in file order.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private T[]? _lines;
        private int _index;

        internal Enumerator(T[] lines)
        {
            _lines = lines;
            _index = -1;
        }

        public readonly T Current => _lines![_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_lines is null || _index + 1 >= _lines.Length) return false;
            _index++;
            return true;
        }

        /// <summary>Back to before the first line.</summary>
        public void Reset() => _index = -1;

        /// <summary>Drops the array.</summary>
        public void Dispose() => _lines = null;
    }
}
