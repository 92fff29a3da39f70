namespace QZEngine.Runtime.ConfigTable;

/// <summary>The base of a structure nested in a line, decoded at once from its own offset; it keeps the file bytes.</summary>
public class SelfStuctBase : ConfigTableReader
{
    /// <summary>A new <typeparamref name="T"/> at <paramref name="point"/> in <paramref name="data"/>, decoded at once.</summary>
    public static T Creat<T>(byte[] data, int point) where T : SelfStuctBase, new()
    {
        var structure = new T();
        structure._data = data;
        structure._pointer = point;
        structure.Init();
        return structure;
    }

    /// <summary>Reads the structure's fields from its position; empty in the base.</summary>
    public virtual void Init()
    {
    }
}
