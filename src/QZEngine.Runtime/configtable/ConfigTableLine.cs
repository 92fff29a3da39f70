namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// The base of a table's line classes. A line is created undecoded at its record's position; an override of
/// <see cref="Init"/> reads the fields once, in file order from the key on, then calls the base, which drops the
/// file bytes. Tables call <see cref="Init"/> at every hand-out, so a second call must read nothing.
/// </summary>
public class ConfigTableLine : ConfigTableReader
{
    /// <summary>Whether the fields have been decoded.</summary>
#pragma warning disable IDE1006 // member names fixed by the contract
    protected bool isInit;
#pragma warning restore IDE1006

    public ConfigTableLine()
    {
    }

    public ConfigTableLine(byte[] data)
        : base(data)
    {
    }

    public ConfigTableLine(byte[] data, int pointer)
        : base(data, pointer)
    {
    }

    /// <summary>A new undecoded <typeparamref name="T"/> positioned at <paramref name="pointer"/> in <paramref name="data"/>.</summary>
    public static T CreateConfigTableLine<T>(byte[] data, int pointer) where T : ConfigTableLine, new()
    {
        var line = new T();
        line._data = data;
        line._pointer = pointer;
        line.isInit = false;
        return line;
    }

    /// <summary>Marks the line decoded and drops its reference to the file bytes.</summary>
    public virtual void Init()
    {
        _data = [];
        _pointer = 0;
        isInit = true;
    }
}
