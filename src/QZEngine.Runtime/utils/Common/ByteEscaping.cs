namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// The app's two byte routines shared by the run time and the bundle packer. <see cref="Escape"/> keeps
/// printable ASCII (0x20-0x7E) except "\", writes "\" as "\\" and every other byte as "\x" and two lower-case
/// hexadecimal digits; <see cref="Strip"/> undoes it, keeping any malformed sequence as it stands, so
/// <c>Strip(Escape(b))</c> equals <c>b</c> for every input. Both are pure and safe on any thread.
/// </summary>
public static class ByteEscaping
{
    private const byte Backslash = (byte)'\\';

    /// <summary>Number of bytes <see cref="Escape"/> writes for <paramref name="source"/>.</summary>
    public static int EscapedLength(ReadOnlySpan<byte> source)
    {
        var length = 0;
        foreach (var b in source) length += EscapedWidth(b);
        return length;
    }

    /// <summary>A new array with the escaped form of <paramref name="source"/>.</summary>
    public static byte[] Escape(ReadOnlySpan<byte> source)
    {
        var result = new byte[EscapedLength(source)];
        var at = 0;
        foreach (var b in source)
        {
            switch (EscapedWidth(b))
            {
                case 1:
                    result[at++] = b;
                    break;
                case 2:
                    result[at++] = Backslash;
                    result[at++] = Backslash;
                    break;
                default:
                    result[at++] = Backslash;
                    result[at++] = (byte)'x';
                    result[at++] = HexDigit(b >> 4);
                    result[at++] = HexDigit(b & 0xF);
                    break;
            }
        }
        return result;
    }

    /// <summary>A new array with the escapes of <paramref name="source"/> undone.</summary>
    public static byte[] Strip(ReadOnlySpan<byte> source)
    {
        var buffer = source.Length <= 256 ? stackalloc byte[source.Length] : new byte[source.Length];
        var at = 0;
        for (var i = 0; i < source.Length; i++)
        {
            var b = source[i];
            if (b == Backslash && i + 1 < source.Length)
            {
                if (source[i + 1] == Backslash)
                {
                    buffer[at++] = Backslash;
                    i++;
                    continue;
                }
                if (source[i + 1] == (byte)'x' && i + 3 < source.Length
                    && HexValue(source[i + 2]) is var high and >= 0 && HexValue(source[i + 3]) is var low and >= 0)
                {
                    buffer[at++] = (byte)(high << 4 | low);
                    i += 3;
                    continue;
                }
            }
            buffer[at++] = b;
        }
        return buffer[..at].ToArray();
    }

    private static int EscapedWidth(byte b) => b == Backslash ? 2 : b is >= 0x20 and <= 0x7E ? 1 : 4;

    private static byte HexDigit(int value) => (byte)(value < 10 ? '0' + value : 'a' + value - 10);

    private static int HexValue(byte digit) => digit switch
    {
        >= (byte)'0' and <= (byte)'9' => digit - '0',
        >= (byte)'a' and <= (byte)'f' => digit - 'a' + 10,
        _ => -1,
    };
}
