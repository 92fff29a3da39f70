using System.Globalization;
using System.Numerics;

namespace QZEngine.Runtime.Utils.Extensions;

/// <summary>
/// Text-to-number parsing in the invariant culture. A text that does not parse fails with a
/// <see cref="FormatException"/> whose message is the type word ("int:", ...), the trimmed text and ",解析失败".
/// </summary>
public static class StringExtensions
{
    private const string ParseFailed = ",解析失败";
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    // ---- delimited arrays ----

    /// <summary>Null for an empty text; otherwise every part (split at <paramref name="split"/>, empty parts kept) trimmed and parsed.</summary>
    public static byte[]? ToByteArray(this string? str, string split) => SplitParse<byte>(str, split, "byte:", IntegerStyle);

    public static short[]? ToShortArray(this string? str, string split) => SplitParse<short>(str, split, "short:", IntegerStyle);

    public static int[]? ToIntArray(this string? str, string split) => SplitParse<int>(str, split, "int:", IntegerStyle);

    public static long[]? ToLongArray(this string? str, string split) => SplitParse<long>(str, split, "long:", IntegerStyle);

    public static float[]? ToFloatArray(this string? str, string split) => SplitParse<float>(str, split, "float:", FloatStyle);

    public static double[]? ToDoubleArray(this string? str, string split) => SplitParse<double>(str, split, "double:", FloatStyle);

    /// <summary>Null for an empty text; otherwise the parts split at <paramref name="split"/>, untrimmed, empty parts kept.</summary>
    public static string[]? ToStringArray(this string? str, string split) =>
        string.IsNullOrEmpty(str) ? null : str.Split(split);

    private static T[]? SplitParse<T>(string? str, string split, string typeWord, NumberStyles style) where T : INumberBase<T>
    {
        if (string.IsNullOrEmpty(str)) return null;
        var parts = str.Split(split);
        var result = new T[parts.Length];
        // An empty part fails like any other unparsable text.
        for (var i = 0; i < parts.Length; i++) result[i] = ParseTrimmed<T>(parts[i], typeWord, style);
        return result;
    }

    // ---- scalars ----

    /// <summary>The trimmed text as an unsigned byte; 0 for an empty text.</summary>
    public static byte ToByte(this string? str) => Parse<byte>(str, "byte:", IntegerStyle);

    public static short ToShort(this string? str) => Parse<short>(str, "short:", IntegerStyle);

    public static int ToInt(this string? str) => Parse<int>(str, "int:", IntegerStyle);

    public static long ToLong(this string? str) => Parse<long>(str, "long:", IntegerStyle);

    public static float ToFloat(this string? str) => Parse<float>(str, "float:", FloatStyle);

    public static double ToDouble(this string? str) => Parse<double>(str, "double:", FloatStyle);

    private static T Parse<T>(string? str, string typeWord, NumberStyles style) where T : INumberBase<T> =>
        string.IsNullOrEmpty(str) ? T.Zero : ParseTrimmed<T>(str, typeWord, style);

    private static T ParseTrimmed<T>(string text, string typeWord, NumberStyles style) where T : INumberBase<T> =>
        T.TryParse(text.AsSpan().Trim(), style, CultureInfo.InvariantCulture, out var value) ? value : throw Fail(typeWord, text);

    /// <summary>False for an empty text; an integer text is true exactly when it is 1; otherwise "true" or "false" in any case.</summary>
    public static bool ToBool(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        if (int.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var number)) return number == 1;
        var trimmed = str.AsSpan().Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (trimmed.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        throw Fail("bool:", str);
    }

    private static FormatException Fail(string typeWord, string text) => new(typeWord + text.Trim() + ParseFailed);

    // ---- hashing and search ----

    /// <summary>h = h × 31 + c over the UTF-16 code units, wrapping in 32 bits; "abc" gives 96354.</summary>
    public static int HashCode(this string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var h = 0;
        foreach (var c in str) h = unchecked(h * 31 + c);
        return h;
    }

    /// <summary>True when any entry of <paramref name="list"/> occurs in <paramref name="str"/> (ordinal).</summary>
    public static bool Contains(this string str, IReadOnlyList<string> list)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (str.Contains(list[i], StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
