using System.Text;
using QZEngine.Runtime.Utils.Common;

namespace QZGame.Runtime.App.HotUpdate;

public static partial class Util
{
    private const uint FnvOffsetBasis = 2166136261;
    private const uint FnvPrime = 16777619;

    // Source text to its MD5 and back; only grow, for the life of the process.
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly Dictionary<string, string> cachedMD5 = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> md5ToPath = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    // ---- GBK limits ----

    /// <summary>The number of GBK bytes of the text (Chinese characters 2, ASCII 1, each UTF-16 unit GBK lacks 1); -1 when GBK is unavailable.</summary>
    public static int GetGBLength(string text)
    {
        try
        {
            return GbkText.GetByteCount(text);
        }
        catch (NotSupportedException)
        {
            return -1;
        }
    }

    /// <summary>The text cut to at most <paramref name="limit"/> GBK bytes (a negative limit gives ""); a half character decodes as the replacement character.</summary>
    public static string GetStringByLimit(string text, int limit) => GbkText.Truncate(text, limit);

    // ---- MD5 and the path cache ----

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>The MD5 of the text's UTF-8 bytes, 32 lower-case hexadecimal characters.</summary>
    public static string md5(string text) => IOUtils.MD5(text);

    /// <summary>The MD5 of the bytes, 32 lower-case hexadecimal characters.</summary>
    public static string md5ForBytes(byte[] bytes) => IOUtils.MD5ForBytes(bytes);

    /// <summary>The MD5 of the file, 32 lower-case hexadecimal characters; any failure throws "md5file() fail, error:" and its cause.</summary>
    public static string md5file(string path) => IOUtils.MD5File(path);
#pragma warning restore IDE1006

    /// <summary>The MD5 of the text, remembered both ways on first sight.</summary>
    public static string MD5Path(string text)
    {
        if (cachedMD5.TryGetValue(text, out var cached)) return cached;
        var hash = md5(text);
        cachedMD5[text] = hash;
        md5ToPath[hash] = text;
        return hash;
    }

    /// <summary>The text whose <see cref="MD5Path"/> gave <paramref name="md5"/>, or <paramref name="md5"/> itself when none did.</summary>
    public static string MD5ToPath(string md5) => md5ToPath.TryGetValue(md5, out var path) ? path : md5;

    /// <summary>32-bit FNV-1a of the bytes, then the signed shift mix h += h&lt;&lt;13; h ^= h&gt;&gt;7; h += h&lt;&lt;3; h ^= h&gt;&gt;17; h += h&lt;&lt;5.</summary>
    public static int ComputeHash(byte[] bytes) => ComputeHash(new ReadOnlySpan<byte>(bytes));

    /// <summary>As <see cref="ComputeHash(byte[])"/> over a span.</summary>
    public static int ComputeHash(ReadOnlySpan<byte> bytes)
    {
        var fnv = FnvOffsetBasis;
        foreach (var b in bytes) fnv = unchecked((fnv ^ b) * FnvPrime);
        var h = unchecked((int)fnv);
        unchecked
        {
            h += h << 13;
            h ^= h >> 7;
            h += h << 3;
            h ^= h >> 17;
            h += h << 5;
        }
        return h;
    }

    // ---- the app's byte routines and the file-name offset ----

    /// <summary>The escaped form of the bytes; empty input, or a routine that gives nothing, answers the input itself.</summary>
    public static byte[] Escape(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) return bytes;
        var result = ByteEscaping.Escape(bytes);
        return result.Length == 0 ? bytes : result;
    }

    /// <summary>The bytes with their escapes undone; empty input, or a routine that gives nothing, answers the input itself.</summary>
    public static byte[] Strip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) return bytes;
        var result = ByteEscaping.Strip(bytes);
        return result.Length == 0 ? bytes : result;
    }

    /// <summary>
    /// The first |h| mod n bytes of the escaped ASCII file name (no folder, no extension), n its length and h
    /// its <see cref="ComputeHash(byte[])"/>; no bytes for an empty name or for h = <see cref="int.MinValue"/>.
    /// </summary>
    public static byte[] NameBytes(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var escaped = Escape(Encoding.ASCII.GetBytes(Path.GetFileNameWithoutExtension(name)));
        if (escaped.Length == 0) return [];
        var h = ComputeHash(escaped);
        // The most negative hash has no 32-bit absolute value; it gives no bytes.
        if (h == int.MinValue) return [];
        var count = System.Math.Abs(h) % escaped.Length;
        return escaped.AsSpan(0, count).ToArray();
    }

    /// <summary>The length of <see cref="NameBytes"/> of the name.</summary>
    public static int Offset(string name) => NameBytes(name).Length;
}
