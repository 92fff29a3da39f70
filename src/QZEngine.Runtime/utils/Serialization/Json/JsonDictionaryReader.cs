using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace QZEngine.Runtime.Utils.Serialization.Json;

/// <summary>
/// The dictionary-and-list JSON reader: a whole text to plain values. An object becomes a
/// <c>Dictionary&lt;string, object?&gt;</c> (members in document order; a repeated name keeps its last value at
/// its first position), an array a <c>List&lt;object?&gt;</c>, a string a text, a number without fraction or
/// exponent a 64-bit integer (a double when it does not fit), any other number a double, true and false
/// booleans, null null. Malformed text gives null: trailing content, nesting deeper than 64, a number beyond
/// the range of a double, and text that is not well-formed Unicode (a lone surrogate, raw or escaped, or
/// invalid UTF-8) included, so no text is ever replaced silently. Safe on any thread.
/// </summary>
public static class JsonDictionaryReader
{
    private const int StackLimit = 4096;

    // Refuses lone surrogates instead of writing U+FFFD for them.
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private const int CachedIntegers = 256;

    // Booleans and small integers are boxed once for every parse.
    private static readonly object s_boxedTrue = true;
    private static readonly object s_boxedFalse = false;
    private static readonly object[] s_boxedIntegers = CreateBoxedIntegers();

    // Recent member names of this thread: arrays of like objects repeat their names, so each is made once.
    private const int NameSlots = 64;
    [ThreadStatic] private static string?[]? s_names;

    /// <summary>The value of the JSON text, or null when the text is missing, blank or malformed (see <see cref="TryParse(string?, out object?)"/> to tell a JSON null apart).</summary>
    public static object? Parse(string? json) => TryParse(json, out var value) ? value : null;

    /// <summary>False when the text is missing, blank or malformed; otherwise true with its value.</summary>
    public static bool TryParse(string? json, out object? value)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(json)) return false;
        var byteCount = Encoding.UTF8.GetMaxByteCount(json.Length);
        byte[]? rented = null;
        var buffer = byteCount <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(byteCount));
        try
        {
            int written;
            try
            {
                written = s_strictUtf8.GetBytes(json, buffer);
            }
            catch (EncoderFallbackException)
            {
                return false;
            }
            return TryParse(buffer[..written], out value);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>As <see cref="TryParse(string?, out object?)"/> over UTF-8 bytes.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8Json, out object? value)
    {
        value = null;
        try
        {
            var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read()) return false;
            var result = ReadValue(ref reader);
            // Anything but white space after the root is malformed; the reader throws on it.
            if (reader.Read()) return false;
            value = result;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 or string escapes surface from the value getters.
            return false;
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = ReadName(ref reader);
                    reader.Read();
                    map[name] = ReadValue(ref reader);
                }
                return map;
            }
            case JsonTokenType.StartArray:
            {
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadValue(ref reader));
                return list;
            }
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return ReadNumber(ref reader);
            case JsonTokenType.True:
                return s_boxedTrue;
            case JsonTokenType.False:
                return s_boxedFalse;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("Unexpected token " + reader.TokenType);
        }
    }

    private static string ReadName(ref Utf8JsonReader reader)
    {
        var names = s_names ??= new string?[NameSlots];
        var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        var slot = raw.Length == 0 ? 0 : (raw.Length * 31 + raw[0] * 7 + raw[^1]) & (NameSlots - 1);
        var cached = names[slot];
        if (cached is not null && reader.ValueTextEquals(cached)) return cached;
        var name = reader.GetString()!;
        names[slot] = name;
        return name;
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out var integer))
            return (ulong)integer < CachedIntegers ? s_boxedIntegers[integer] : integer;
        var number = reader.GetDouble();
        // Written back, an infinity would have to become a text: a number no double holds is malformed here.
        if (!double.IsFinite(number)) throw new JsonException("a number beyond the range of a double");
        return number;
    }

    private static object[] CreateBoxedIntegers()
    {
        var boxes = new object[CachedIntegers];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = (long)i;
        return boxes;
    }

    /// <summary>
    /// The compact JSON text of a value made of the types this reader gives (maps, lists, texts, 64-bit
    /// integers, doubles, booleans, null), so that reading it back gives values of the same types: a double
    /// always has a fraction or an exponent ("1.0", "1E+300"). Other values, infinite doubles included, are
    /// written as their invariant text. Only quotes, backslashes and control characters are escaped: the text
    /// is data, never markup.
    /// </summary>
    /// <exception cref="ArgumentException">A text or member name holds a lone surrogate.</exception>
    public static string ToJson(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            Write(writer, value);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(CheckedText(text));
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case long integer:
                writer.WriteNumberValue(integer);
                break;
            case double number when double.IsFinite(number):
                WriteDouble(writer, number);
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var (name, member) in map)
                {
                    writer.WritePropertyName(CheckedText(name));
                    Write(writer, member);
                }
                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list) Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(CheckedText(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
                break;
        }
    }

    private static void WriteDouble(Utf8JsonWriter writer, double number)
    {
        Span<byte> text = stackalloc byte[32];
        if (!number.TryFormat(text[..^2], out var written, "R", CultureInfo.InvariantCulture))
        {
            writer.WriteNumberValue(number);
            return;
        }
        if (text[..written].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            text[written++] = (byte)'.';
            text[written++] = (byte)'0';
        }
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }

    private static string CheckedText(string text) =>
        Platform.Engine.WellFormedText.IsWellFormed(text) ? text : throw new ArgumentException("A text holds a lone surrogate and has no UTF-8 form.");
}
