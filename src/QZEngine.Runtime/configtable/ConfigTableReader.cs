using System.Reflection;

namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// The base of config lines and nested structures: typed reads at <see cref="_pointer"/> in the shared file
/// bytes <see cref="_data"/>, each advancing the position by what it consumed and failing with
/// <see cref="ConfigTableFormatException"/> instead of reading past the end. Main thread only.
/// </summary>
public partial class ConfigTableReader
{
    /// <summary>Readers chosen per type on first use; process-wide, filled from the main thread.</summary>
    private static readonly Dictionary<Type, Delegate> s_typeReadDelegates = new();

    /// <summary>The whole file, shared by every line of a table and never copied.</summary>
    protected byte[] _data;

    /// <summary>The absolute offset of the next read.</summary>
    protected int _pointer;

    public ConfigTableReader()
    {
        _data = [];
    }

    public ConfigTableReader(byte[] data)
    {
        _data = data;
    }

    public ConfigTableReader(byte[] data, int pointer)
    {
        _data = data;
        _pointer = pointer;
    }

    /// <summary>The readers chosen so far, by type.</summary>
    protected static IReadOnlyDictionary<Type, Delegate> TypeReadDelegates => s_typeReadDelegates;

    protected bool ReadBool() => ConfigBytes.ReadBool(_data, ref _pointer);

    protected ushort ReadUshort() => ConfigBytes.ReadUshort(_data, ref _pointer);

    protected int ReadInt() => ConfigBytes.ReadInt(_data, ref _pointer);

    protected float ReadFloat() => ConfigBytes.ReadFloat(_data, ref _pointer);

    protected double ReadDouble() => ConfigBytes.ReadDouble(_data, ref _pointer);

    protected long ReadLong() => ConfigBytes.ReadLong(_data, ref _pointer);

    protected string ReadString() => ConfigBytes.ReadString(_data, ref _pointer);

    /// <summary>One value through the reader chosen for <typeparamref name="T"/>: a primitive, or a value tuple of 2 to 6 readable items.</summary>
    protected T Read<T>() => ReaderOf<T>()(this);

    /// <summary>Forgets the chosen readers; for tests.</summary>
    internal static void ResetForTests() => s_typeReadDelegates.Clear();

    private static Func<ConfigTableReader, T> ReaderOf<T>()
    {
        if (s_typeReadDelegates.TryGetValue(typeof(T), out var known)) return (Func<ConfigTableReader, T>)known;
        var reader = (Func<ConfigTableReader, T>)Choose(typeof(T));
        s_typeReadDelegates[typeof(T)] = reader;
        return reader;
    }

    private static Delegate Choose(Type type)
    {
        if (type == typeof(int)) return new Func<ConfigTableReader, int>(static r => r.ReadInt());
        if (type == typeof(float)) return new Func<ConfigTableReader, float>(static r => r.ReadFloat());
        if (type == typeof(bool)) return new Func<ConfigTableReader, bool>(static r => r.ReadBool());
        if (type == typeof(double)) return new Func<ConfigTableReader, double>(static r => r.ReadDouble());
        if (type == typeof(long)) return new Func<ConfigTableReader, long>(static r => r.ReadLong());
        if (type == typeof(string)) return new Func<ConfigTableReader, string>(static r => r.ReadString());
        if (type == typeof(ushort)) return new Func<ConfigTableReader, ushort>(static r => r.ReadUshort());
        if (type.IsGenericType && IsValueTuple(type.GetGenericTypeDefinition()))
        {
            var items = type.GetGenericArguments();
            if (items.Length is >= 2 and <= 6)
            {
                // Item readers are checked first so that a tuple of an unreadable type fails and caches nothing.
                foreach (var item in items)
                    if (!s_typeReadDelegates.ContainsKey(item)) s_typeReadDelegates[item] = Choose(item);
                var method = FindTupleReader(items.Length).MakeGenericMethod(items);
                return method.CreateDelegate(typeof(Func<,>).MakeGenericType(typeof(ConfigTableReader), type));
            }
        }

        throw new ArgumentException("类型" + type.FullName + "未定义读取方法");
    }

    private static bool IsValueTuple(Type definition) =>
        definition == typeof(ValueTuple<,>) || definition == typeof(ValueTuple<,,>) || definition == typeof(ValueTuple<,,,>)
        || definition == typeof(ValueTuple<,,,,>) || definition == typeof(ValueTuple<,,,,,>) || definition == typeof(ValueTuple<>);

    private static MethodInfo FindTupleReader(int arity)
    {
        foreach (var method in typeof(ConfigTableReader).GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            if (method.Name == nameof(ReadTuple) && method.GetGenericArguments().Length == arity) return method;
        throw new InvalidOperationException("no tuple reader of " + arity + " items");
    }
}
