namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// Stateless readers over a whole file: each reads at the position, advances it and fails with
/// <see cref="ConfigTableFormatException"/> past the end. The typed ones serve as key readers of tables.
/// </summary>
public static class BaseClassDeserialize
{
    public static bool DeserializeBool(byte[] data, ref int pos) => ConfigBytes.ReadBool(data, ref pos);

    public static ushort DeserializeUshort(byte[] data, ref int pos) => ConfigBytes.ReadUshort(data, ref pos);

    public static int DeserializeInt(byte[] data, ref int pos) => ConfigBytes.ReadInt(data, ref pos);

    public static double DeserializeDouble(byte[] data, ref int pos) => ConfigBytes.ReadDouble(data, ref pos);

    public static float DeserializeFloat(byte[] data, ref int pos) => ConfigBytes.ReadFloat(data, ref pos);

    public static long DeserializeLong(byte[] data, ref int pos) => ConfigBytes.ReadLong(data, ref pos);

    public static string DeserializeString(byte[] data, ref int pos) => ConfigBytes.ReadString(data, ref pos);

    /// <summary>
    /// One value whose type is named by <paramref name="type"/> ("int", "string", ...), boxed; a name ending in
    /// "[]" gives an array of boxed elements read while the position is within the 16-bit byte length. Any other
    /// name, also as an array element name, gives none and reads nothing.
    /// </summary>
    public static object? Deserialize(string type, byte[] data, ref int pos)
    {
        if (!type.EndsWith("[]", StringComparison.Ordinal)) return DeserializeValue(type, data, ref pos);
        var element = type.TrimEnd('[', ']');
        if (!IsKnown(element)) return null;
        int length = ConfigBytes.ReadUshort(data, ref pos);
        var end = pos + length;
        var values = new List<object>();
        while (pos < end) values.Add(DeserializeValue(element, data, ref pos)!);
        return values.ToArray();
    }

    private static bool IsKnown(string type) =>
        type is "string" or "ushort" or "int" or "double" or "float" or "long" or "bool";

    private static object? DeserializeValue(string type, byte[] data, ref int pos) => type switch
    {
        "string" => ConfigBytes.ReadString(data, ref pos),
        "ushort" => ConfigBytes.ReadUshort(data, ref pos),
        "int" => ConfigBytes.ReadInt(data, ref pos),
        "double" => ConfigBytes.ReadDouble(data, ref pos),
        "float" => ConfigBytes.ReadFloat(data, ref pos),
        "long" => ConfigBytes.ReadLong(data, ref pos),
        "bool" => ConfigBytes.ReadBool(data, ref pos),
        _ => null,
    };
}
