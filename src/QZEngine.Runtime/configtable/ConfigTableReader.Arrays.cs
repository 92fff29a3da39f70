namespace QZEngine.Runtime.ConfigTable;

public partial class ConfigTableReader
{
    /// <summary>A 16-bit element count and that many one-byte bools.</summary>
    protected bool[] ReadBoolArray()
    {
        int count = ReadUshort();
        ConfigBytes.Need(_data, _pointer, count, "a bool array");
        if (count == 0) return [];
        var values = new bool[count];
        for (var i = 0; i < count; i++) values[i] = _data[_pointer + i] != 0;
        _pointer += count;
        return values;
    }

    /// <summary>A 16-bit byte length L and L / 2 values; surplus bytes are left unread.</summary>
    protected ushort[] ReadUshortArray()
    {
        var count = ReadUshort() / 2;
        ConfigBytes.Need(_data, _pointer, count * 2, "a ushort array");
        if (count == 0) return [];
        var values = new ushort[count];
        for (var i = 0; i < count; i++) values[i] = ReadUshort();
        return values;
    }

    /// <summary>A 16-bit byte length L and L / 4 values; surplus bytes are left unread.</summary>
    protected int[] ReadIntArray()
    {
        var count = ReadUshort() / 4;
        ConfigBytes.Need(_data, _pointer, count * 4, "a int array");
        if (count == 0) return [];
        var values = new int[count];
        for (var i = 0; i < count; i++) values[i] = ReadInt();
        return values;
    }

    /// <summary>A 16-bit byte length L and L / 4 values; surplus bytes are left unread.</summary>
    protected float[] ReadFloatArray()
    {
        var count = ReadUshort() / 4;
        ConfigBytes.Need(_data, _pointer, count * 4, "a float array");
        if (count == 0) return [];
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = ReadFloat();
        return values;
    }

    /// <summary>A 16-bit byte length L and L / 8 values; surplus bytes are left unread.</summary>
    protected double[] ReadDoubleArray()
    {
        var count = ReadUshort() / 8;
        ConfigBytes.Need(_data, _pointer, count * 8, "a double array");
        if (count == 0) return [];
        var values = new double[count];
        for (var i = 0; i < count; i++) values[i] = ReadDouble();
        return values;
    }

    /// <summary>A 16-bit byte length L and L / 8 values; surplus bytes are left unread.</summary>
    protected long[] ReadLongArray()
    {
        var count = ReadUshort() / 8;
        ConfigBytes.Need(_data, _pointer, count * 8, "a long array");
        if (count == 0) return [];
        var values = new long[count];
        for (var i = 0; i < count; i++) values[i] = ReadLong();
        return values;
    }

    /// <summary>A 16-bit byte length L and the strings that begin within L; the last one is read whole.</summary>
    protected string[] ReadStringArray()
    {
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new string[count];
        for (var i = 0; i < count; i++) values[i] = ReadString();
        return values;
    }

    /// <summary>A 16-bit byte length L and the length-prefixed items (strings, tuples) that begin within L.</summary>
    protected T[] ReadArray<T>()
    {
        var reader = ReaderOf<T>();
        int length = ReadUshort();
        var count = ConfigBytes.CountPrefixedItems(_data, _pointer, length);
        if (count == 0) return [];
        var values = new T[count];
        for (var i = 0; i < count; i++) values[i] = reader(this);
        return values;
    }
}
