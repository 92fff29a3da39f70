using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace QZEngine.Runtime.ConfigTable;

/// <summary>
/// The bounds-checked little-endian reads that every reader shares: each checks its bytes against the array
/// first and fails with <see cref="ConfigTableFormatException"/>, then advances the position.
/// </summary>
internal static class ConfigBytes
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Need(byte[] data, int pos, int count, string what)
    {
        if ((uint)pos > (uint)data.Length || data.Length - pos < count) Throw(what, pos, count, data.Length);
    }

    public static bool ReadBool(byte[] data, ref int pos)
    {
        Need(data, pos, 1, "a bool");
        return data[pos++] != 0;
    }

    public static ushort ReadUshort(byte[] data, ref int pos)
    {
        Need(data, pos, 2, "a 16-bit value");
        var value = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos, 2));
        pos += 2;
        return value;
    }

    public static int ReadInt(byte[] data, ref int pos)
    {
        Need(data, pos, 4, "an int");
        var value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos, 4));
        pos += 4;
        return value;
    }

    public static long ReadLong(byte[] data, ref int pos)
    {
        Need(data, pos, 8, "a long");
        var value = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(pos, 8));
        pos += 8;
        return value;
    }

    public static float ReadFloat(byte[] data, ref int pos)
    {
        Need(data, pos, 4, "a float");
        var value = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(pos, 4));
        pos += 4;
        return value;
    }

    public static double ReadDouble(byte[] data, ref int pos)
    {
        Need(data, pos, 8, "a double");
        var value = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(pos, 8));
        pos += 8;
        return value;
    }

    /// <summary>A 16-bit byte count and that many UTF-8 bytes; invalid sequences decode to U+FFFD.</summary>
    public static string ReadString(byte[] data, ref int pos)
    {
        int count = ReadUshort(data, ref pos);
        if (count == 0) return string.Empty;
        Need(data, pos, count, "a string");
        var text = Encoding.UTF8.GetString(data, pos, count);
        pos += count;
        return text;
    }

    /// <summary>
    /// The number of length-prefixed items that begin within the <paramref name="byteLength"/> bytes from
    /// <paramref name="start"/>; every length field it steps over is checked against the array.
    /// </summary>
    public static int CountPrefixedItems(byte[] data, int start, int byteLength)
    {
        var end = start + byteLength;
        var offset = start;
        var count = 0;
        while (offset < end)
        {
            int length = ReadUshort(data, ref offset);
            Need(data, offset, length, "an array item");
            offset += length;
            count++;
        }

        return count;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Throw(string what, int pos, int count, int length) =>
        throw ConfigTableFormatException.Truncated(what, pos, count, length);
}
