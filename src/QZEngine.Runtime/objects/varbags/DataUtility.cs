using Platform.Engine;
using QZEngine.Runtime.Behaviour.Data;

namespace QZEngine.Runtime.Behaviour;

/// <summary>
/// The text functions of the script-variable bags, shared with the editor's tooling. An array value is stored as
/// pieces joined by <see cref="SPLITE_STRING"/>: n elements are n + 1 pieces, and readers ignore the last.
/// </summary>
public static class DataUtility
{
    /// <summary>The characters trimmed off the end of an array type key.</summary>
    public static readonly char[] TRIM_END_CHAR = ['[', ']'];

    /// <summary>The array piece separator as a character set.</summary>
    public static readonly char[] SPLITE_CHAR = ['●'];

    /// <summary>The array piece separator, U+25CF.</summary>
    public static readonly string SPLITE_STRING = "●";

    public static object? Deserialize(string? value, string type) => ScriptVarCodecs.Deserialize(value, type);

    public static string Serialize(object? value, string type) => ScriptVarCodecs.Serialize(value, type);

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>Ordinal equality of two type keys.</summary>
    public static bool isSameType(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>True for a type key ending in "[]".</summary>
    public static bool isArray(string? type) => type is not null && type.EndsWith("[]", StringComparison.Ordinal);
#pragma warning restore IDE1006

    /// <summary>The runtime type of a type key, every trailing "[" and "]" removed first; none when unknown.</summary>
    public static Type? GetType(string? type)
        => type is null ? null : ScriptVarCodecs.GetType(type.TrimEnd(TRIM_END_CHAR));

    /// <summary>True when the type key names an engine object type (or an array of one).</summary>
    public static bool IsObjectType(string? type)
    {
        var runtimeType = GetType(type);
        return runtimeType is not null && typeof(EngineObject).IsAssignableFrom(runtimeType);
    }

    /// <summary>The pieces of an array text; an empty or missing text is one empty piece (no element).</summary>
    public static string[] SplitArray(string? value) => (value ?? string.Empty).Split(SPLITE_CHAR);

    /// <summary>How many entries of the bag's object list the entry refers to: 0 for a non-object type.</summary>
    public static int GetObjectCount(ScriptVarEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.IsObjectType) return 0;
        return entry.IsArray ? SplitArray(entry.valueStr).Length - 1 : 1;
    }

    /// <summary>Grows the array by <paramref name="len"/>, moving the elements from <paramref name="pos"/> on up; the opened slots keep their old contents.</summary>
    public static void AddContent(ref EngineObject?[] array, int pos, int len)
    {
        ArgumentNullException.ThrowIfNull(array);
        var count = array.Length;
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        if ((uint)pos > (uint)count) throw new ArgumentOutOfRangeException(nameof(pos), pos, "pos must be within the array");
        Array.Resize(ref array, count + len);
        Array.Copy(array, pos, array, pos + len, count - pos);
    }

    /// <summary>Removes <paramref name="len"/> elements from <paramref name="pos"/> when the array holds them all; otherwise nothing.</summary>
    public static void SubContent(ref EngineObject?[] array, int pos, int len)
    {
        ArgumentNullException.ThrowIfNull(array);
        var count = array.Length;
        if (pos < 0 || len < 0 || count < pos + len) return;
        Array.Copy(array, pos + len, array, pos, count - pos - len);
        Array.Resize(ref array, count - len);
    }

    public static void Resize(ref EngineObject?[] array, int newSize) => Array.Resize(ref array, newSize);

    /// <summary>
    /// The pieces for <paramref name="size"/> elements (size + 1 pieces): the same array when it already fits,
    /// otherwise the old pieces but the last, padded with copies of the old next-to-last piece.
    /// </summary>
    public static string[] ReSetValues(string[] pieces, int size)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (pieces.Length == 0) throw new ArgumentException("at least one piece is needed", nameof(pieces));
        if (pieces.Length == size + 1) return pieces;
        var result = new string[size + 1];
        var pad = pieces[System.Math.Max(pieces.Length - 2, 0)];
        for (var i = 0; i < result.Length; i++) result[i] = i < pieces.Length - 1 ? pieces[i] : pad;
        return result;
    }

    /// <summary>
    /// The stored text of the pieces: every piece as it stands, joined by the separator. Nothing is trimmed, so
    /// n + 1 pieces read back as the same n elements even when the trailing elements are empty.
    /// </summary>
    public static string ConcatValues(string[] pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        return string.Join(SPLITE_STRING, pieces);
    }
}
