namespace QZEngine.Runtime.ConfigTable;

public partial class ConfigTableReader
{
    /// <summary>
    /// A one-item tuple: a 16-bit length (0 for an absent tuple, then nothing follows) and the item. The second
    /// item is always false and takes no byte.
    /// </summary>
    protected static (T1, bool) ReadTuple<T1>(ConfigTableReader reader)
    {
        if (reader.ReadUshort() == 0) return (default!, false);
        return (reader.Read<T1>(), false);
    }

    /// <summary>A tuple of 2 items: a 16-bit length, 0 for an absent tuple (all defaults), else the items in order whatever the length says.</summary>
    protected static (T1, T2) ReadTuple<T1, T2>(ConfigTableReader reader)
    {
        if (reader.ReadUshort() == 0) return default;
        return (reader.Read<T1>(), reader.Read<T2>());
    }

    /// <summary>A tuple of 3 items: a 16-bit length, 0 for an absent tuple (all defaults), else the items in order whatever the length says.</summary>
    protected static (T1, T2, T3) ReadTuple<T1, T2, T3>(ConfigTableReader reader)
    {
        if (reader.ReadUshort() == 0) return default;
        return (reader.Read<T1>(), reader.Read<T2>(), reader.Read<T3>());
    }

    /// <summary>A tuple of 4 items: a 16-bit length, 0 for an absent tuple (all defaults), else the items in order whatever the length says.</summary>
    protected static (T1, T2, T3, T4) ReadTuple<T1, T2, T3, T4>(ConfigTableReader reader)
    {
        if (reader.ReadUshort() == 0) return default;
        return (reader.Read<T1>(), reader.Read<T2>(), reader.Read<T3>(), reader.Read<T4>());
    }

    /// <summary>A tuple of 5 items: a 16-bit length, 0 for an absent tuple (all defaults), else the items in order whatever the length says.</summary>
    protected static (T1, T2, T3, T4, T5) ReadTuple<T1, T2, T3, T4, T5>(ConfigTableReader reader)
    {
        if (reader.ReadUshort() == 0) return default;
        return (reader.Read<T1>(), reader.Read<T2>(), reader.Read<T3>(), reader.Read<T4>(), reader.Read<T5>());
    }

    /// <summary>A tuple of 6 items: a 16-bit length, 0 for an absent tuple (all defaults), else the items in order whatever the length says.</summary>
    protected static (T1, T2, T3, T4, T5, T6) ReadTuple<T1, T2, T3, T4, T5, T6>(ConfigTableReader reader)
    {
        if (reader.ReadUshort() == 0) return default;
        return (reader.Read<T1>(), reader.Read<T2>(), reader.Read<T3>(), reader.Read<T4>(), reader.Read<T5>(), reader.Read<T6>());
    }

    /// <summary>A 16-bit byte length L and the tuples that begin within L.</summary>
    protected (T1, bool)[] ReadTupleArray<T1>()
    {
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new (T1, bool)[count];
        for (var i = 0; i < count; i++) values[i] = ReadTuple<T1>(this);
        return values;
    }

    /// <summary>A 16-bit byte length L and the tuples that begin within L.</summary>
    protected (T1, T2)[] ReadTupleArray<T1, T2>()
    {
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new (T1, T2)[count];
        for (var i = 0; i < count; i++) values[i] = ReadTuple<T1, T2>(this);
        return values;
    }

    /// <summary>A 16-bit byte length L and the tuples that begin within L.</summary>
    protected (T1, T2, T3)[] ReadTupleArray<T1, T2, T3>()
    {
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new (T1, T2, T3)[count];
        for (var i = 0; i < count; i++) values[i] = ReadTuple<T1, T2, T3>(this);
        return values;
    }

    /// <summary>A 16-bit byte length L and the tuples that begin within L.</summary>
    protected (T1, T2, T3, T4)[] ReadTupleArray<T1, T2, T3, T4>()
    {
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new (T1, T2, T3, T4)[count];
        for (var i = 0; i < count; i++) values[i] = ReadTuple<T1, T2, T3, T4>(this);
        return values;
    }

    /// <summary>A 16-bit byte length L and the tuples that begin within L.</summary>
    protected (T1, T2, T3, T4, T5)[] ReadTupleArray<T1, T2, T3, T4, T5>()
    {
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new (T1, T2, T3, T4, T5)[count];
        for (var i = 0; i < count; i++) values[i] = ReadTuple<T1, T2, T3, T4, T5>(this);
        return values;
    }

    /// <summary>A 16-bit byte length L and the tuples that begin within L.</summary>
    protected (T1, T2, T3, T4, T5, T6)[] ReadTupleArray<T1, T2, T3, T4, T5, T6>()
    {
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new (T1, T2, T3, T4, T5, T6)[count];
        for (var i = 0; i < count; i++) values[i] = ReadTuple<T1, T2, T3, T4, T5, T6>(this);
        return values;
    }
}
