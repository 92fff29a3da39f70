using System.Globalization;
using System.Text.RegularExpressions;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>
/// Text helpers for game code: splits and maps, placeholder formatting, case conversion, GBK limits, asset
/// URLs, rich-text markup for the UI toolkit and image paths. Logs go to the "Default" logger when one is
/// registered. Safe on any thread.
/// </summary>
public static partial class StringUtils
{
    // ---- splits and tests ----

    /// <summary>Whether one of the parts of <paramref name="numberStr"/> split at <paramref name="sp"/> equals <paramref name="testValue"/>; false for an empty text.</summary>
    public static bool IsContains(string? numberStr, string testValue, char sp)
    {
        if (string.IsNullOrEmpty(numberStr)) return false;
        foreach (var part in numberStr.AsSpan().Split(sp))
        {
            if (numberStr.AsSpan(part).SequenceEqual(testValue)) return true;
        }
        return false;
    }

    /// <summary>
    /// One match of <paramref name="pattern"/> over <paramref name="find"/>: null when the pattern has no capture
    /// group; otherwise one entry per group, filled from group 1 until the first group that captured nothing,
    /// the rest left "".
    /// </summary>
    public static string[]? Match(string find, string pattern)
    {
        var regex = new Regex(pattern);
        var count = regex.GetGroupNumbers().Length - 1;
        var match = regex.Match(find);
        if (count <= 0) return null;
        var result = new string[count];
        Array.Fill(result, string.Empty);
        for (var i = 0; i < count; i++)
        {
            var value = match.Groups[i + 1].Value;
            if (value.Length == 0) break;
            result[i] = value;
        }
        return result;
    }

    /// <summary>Splits at any of <paramref name="separators"/> ("|" when none), trims, skips empty parts and converts each part to <typeparamref name="T"/>.</summary>
    public static List<T> Split<T>(string? str, params char[] separators)
    {
        var result = new List<T>();
        if (string.IsNullOrEmpty(str)) return result;
        var parts = str.Split(separators is { Length: > 0 } ? separators : s_defaultSeparators,
            StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts) result.Add(ConvertText<T>(part));
        return result;
    }

    private static readonly char[] s_defaultSeparators = ['|'];

    /// <summary>
    /// A new map from "k1:v1,k2:v2" (with <paramref name="delimeter1"/> "," and <paramref name="delimeter2"/> ":");
    /// blank entries are skipped, an entry without exactly two parts maps its key to the default value, and a
    /// repeated key keeps its last value.
    /// </summary>
    public static Dictionary<TKey, TValue?> SplitToDict<TKey, TValue>(string? str, char delimeter1, char delimeter2) where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue?>();
        if (string.IsNullOrEmpty(str)) return result;
        foreach (var entry in str.Split(delimeter1))
        {
            if (string.IsNullOrWhiteSpace(entry)) continue;
            var parts = entry.Split(delimeter2);
            var key = ConvertText<TKey>(parts[0]);
            result[key] = parts.Length == 2 ? ConvertText<TValue>(parts[1]) : default;
        }
        return result;
    }

    /// <summary>Key, <paramref name="delimeter2"/>, value and <paramref name="delimeter1"/> for each entry in the map's order (invariant texts).</summary>
    public static string DictToSplitStr<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> dict, char delimeter1, char delimeter2)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var builder = new System.Text.StringBuilder();
        foreach (var (key, value) in dict)
        {
            builder.Append(Convert.ToString(key, CultureInfo.InvariantCulture)).Append(delimeter2)
                .Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append(delimeter1);
        }
        return builder.ToString();
    }

    private static T ConvertText<T>(string text)
    {
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target == typeof(string)) return (T)(object)text;
        if (target.IsEnum) return (T)Enum.Parse(target, text);
        return (T)Convert.ChangeType(text, target, CultureInfo.InvariantCulture);
    }

    // ---- formatting ----

    /// <summary>Same as <see cref="FormatArgs"/>.</summary>
    public static string Format(string source, params object?[]? args) => FormatArgs(source, args);

    /// <summary>
    /// Replaces every "{n}" whose index is below the argument count by that argument's text; other placeholders
    /// stay. A placeholder that cannot be replaced (index beyond 32 bits, a null argument) stays and is logged.
    /// </summary>
    public static string FormatArgs(string source, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (args is null) return source;
        var result = source;
        foreach (Match match in PlaceholderRegex().Matches(source))
        {
            var digits = match.ValueSpan[1..^1].Trim().ToString();
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                LogMissingArgument(digits, args);
                continue;
            }
            if (index >= args.Length) continue;
            if (args[index] is not { } argument)
            {
                LogMissingArgument(digits, args);
                continue;
            }
            var text = Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty;
            result = result.Replace(match.Value, text, StringComparison.Ordinal);
        }
        return result;
    }

    private static void LogMissingArgument(string digits, object?[] args) =>
        Logger?.Error("not find argument index: \"{0}\" in array: {1}", digits, args);

    /// <summary>The first character lower-cased, then every lower-case ASCII letter followed by an upper-case one as the two lower-cased with "_" between ("HelloWorldAB" gives "hello_world_aB").</summary>
    public static string ToSentenceCase(string str)
    {
        ArgumentException.ThrowIfNullOrEmpty(str);
        var first = char.ToLowerInvariant(str[0]) + str[1..];
        return SentenceBoundaryRegex().Replace(first, static m => string.Concat(m.ValueSpan[..1], "_", char.ToLowerInvariant(m.ValueSpan[1]).ToString()));
    }

    /// <summary>The first character upper-cased and the rest lower-cased.</summary>
    public static string ToTitleCase(string word)
    {
        ArgumentException.ThrowIfNullOrEmpty(word);
        return char.ToUpperInvariant(word[0]) + word[1..].ToLowerInvariant();
    }

    /// <summary>True for a text of decimal digits only; an empty text logs "传入的值为空！请检查" and gives false.</summary>
    public static bool IsNumber(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            Logger?.Warning("传入的值为空！请检查");
            return false;
        }
        return DigitsRegex().IsMatch(str);
    }

    /// <summary>The number in the custom pattern "##" + sp + "###" (invariant culture): with "," digits grouped by three; 0 gives "".</summary>
    public static string NumberFormatTo3(long num, string sp) => num.ToString("##" + sp + "###", CultureInfo.InvariantCulture);

    // ---- GBK ----

    /// <summary>The number of bytes of the text in GBK.</summary>
    public static int GetGBLength(string utf8String) => GbkText.GetByteCount(utf8String);

    /// <summary>The text cut to at most <paramref name="limit"/> GBK bytes; a cut double-byte character becomes the replacement character; a negative limit gives "".</summary>
    public static string GetStringByLimit(string utf8String, int limit) => GbkText.Truncate(utf8String, limit);

    // ---- asset URLs, markup and image paths ----

    /// <summary>"\" to "/", "//" to "/", trim, "///" to "/", trim, "\\" to "/", trim, in that order.</summary>
    public static string FormatToAssetUrl(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var url = filePath.Replace('\\', '/').Replace("//", "/", StringComparison.Ordinal).Trim();
        url = url.Replace("///", "/", StringComparison.Ordinal).Trim();
        return url.Replace("\\\\", "/", StringComparison.Ordinal).Trim();
    }

    private static string ToColorString((byte R, byte G, byte B) color) =>
        string.Create(CultureInfo.InvariantCulture, $"#{color.R:X}{color.G:X}{color.B:X}");

    /// <summary>"[color=" + color + "]" + content + "[/color]".</summary>
    public static string WithColor(string content, string color) => "[color=" + color + "]" + content + "[/color]";

    /// <summary>As <see cref="WithColor(string, string)"/> with the colour written "#RGB" in upper-case hexadecimal without leading zeros.</summary>
    public static string WithColor(string content, (byte R, byte G, byte B) color) => WithColor(content, ToColorString(color));

    /// <summary>"[color=from,to]" + content + "[/color]".</summary>
    public static string WithGradualColor(string content, string colorFrom, string colorTo) =>
        "[color=" + colorFrom + "," + colorTo + "]" + content + "[/color]";

    public static string WithGradualColor(string content, (byte R, byte G, byte B) colorFrom, (byte R, byte G, byte B) colorTo) =>
        WithGradualColor(content, ToColorString(colorFrom), ToColorString(colorTo));

    /// <summary>"[size=" + size + "]" + content + "[/size]".</summary>
    public static string WithSize(string content, uint size) =>
        string.Create(CultureInfo.InvariantCulture, $"[size={size}]{content}[/size]");

    /// <summary>"DynamicRes/a/b" when <paramref name="path1"/> begins with a lower-case letter, "a/b" when it begins with "dynamicres" (any case), else "ui://a/b".</summary>
    public static string ToImagePath(string path1, string path2)
    {
        ArgumentNullException.ThrowIfNull(path1);
        if (path1.Length > 0 && char.IsLower(path1[0])) return "DynamicRes/" + path1 + "/" + path2;
        if (path1.StartsWith("dynamicres", StringComparison.OrdinalIgnoreCase)) return path1 + "/" + path2;
        return "ui://" + path1 + "/" + path2;
    }

    /// <summary>The two-part form for exactly two parts with a non-empty first; null otherwise.</summary>
    public static string? ToImagePath(string[]? parts) => parts is null ? null : ToImagePath(new ReadOnlySpan<string>(parts));

    /// <summary>The two-part form for exactly two parts with a non-empty first; null otherwise.</summary>
    public static string? ToImagePath(ReadOnlySpan<string> parts) =>
        parts.Length == 2 && !string.IsNullOrEmpty(parts[0]) ? ToImagePath(parts[0], parts[1]) : null;

    // ---- raw arrays ----

    /// <summary>
    /// <paramref name="arraySize"/> integers of <typeparamref name="T"/> read little-endian from the text's UTF-16
    /// bytes, zero-padded; a text too long for the array fails with <see cref="ArgumentOutOfRangeException"/>, a
    /// type other than the 8- to 64-bit integers is logged and fails the assertion.
    /// </summary>
    public static T[] StrBytesToArray<T>(string str, int arraySize) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegative(arraySize);
        var code = Type.GetTypeCode(typeof(T));
        if (code is not (TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64))
        {
            Logger?.Error("Unsupport Type {0} in StrBytesToArray(), You can custom this.", code.ToString());
            Debugger.Assert(false);
        }

        var buffer = new byte[checked(arraySize * System.Runtime.CompilerServices.Unsafe.SizeOf<T>())];
        var byteCount = System.Text.Encoding.Unicode.GetByteCount(str);
        if (byteCount > buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(str), byteCount, "The text's bytes do not fit in " + arraySize + " elements.");
        System.Text.Encoding.Unicode.GetBytes(str, buffer);
        var result = new T[arraySize];
        var values = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, T>(buffer);
        values.CopyTo(result);
        // The elements are little-endian; only a big-endian host has to turn them round.
        if (!BitConverter.IsLittleEndian) ReverseEach(System.Runtime.InteropServices.MemoryMarshal.AsBytes(result.AsSpan()), System.Runtime.CompilerServices.Unsafe.SizeOf<T>());
        return result;
    }

    private static void ReverseEach(Span<byte> bytes, int size)
    {
        for (var i = 0; i + size <= bytes.Length; i += size) bytes.Slice(i, size).Reverse();
    }

    private static IQZLogger? Logger => QZServices.Get<IQZLogger>(LoggerKeys.Default);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderRegex();

    [GeneratedRegex("[a-z][A-Z]")]
    private static partial Regex SentenceBoundaryRegex();

    [GeneratedRegex(@"^\d*$")]
    private static partial Regex DigitsRegex();
}
