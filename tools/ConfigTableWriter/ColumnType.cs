namespace QZTools.ConfigTableWriter;

/// <summary>
/// The type of a column as the rows file writes it: a primitive ("bool", "ushort", "int", "long", "float",
/// "double", "string"), a tuple of 1 to 6 items ("(int,string)", items may be tuples), or either followed by
/// "[]" for an array.
/// </summary>
public sealed class ColumnType
{
    /// <summary>The primitive type names, which are also the key type names a table's record 0 may hold.</summary>
    public static readonly IReadOnlyList<string> Primitives = ["bool", "ushort", "int", "long", "float", "double", "string"];

    private ColumnType(string text, string? primitive, IReadOnlyList<ColumnType>? items, ColumnType? element)
    {
        Text = text;
        Primitive = primitive;
        Items = items;
        Element = element;
    }

    /// <summary>The type as written, without spaces.</summary>
    public string Text { get; }

    /// <summary>The primitive name, or none for tuples and arrays.</summary>
    public string? Primitive { get; }

    /// <summary>The item types of a tuple, or none.</summary>
    public IReadOnlyList<ColumnType>? Items { get; }

    /// <summary>The element type of an array, or none.</summary>
    public ColumnType? Element { get; }

    /// <summary>Parses a type text; a bad text fails with <see cref="ConfigTableWriteException"/>.</summary>
    public static ColumnType Parse(string text)
    {
        var compact = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        var pos = 0;
        var type = ParseAt(compact, ref pos, text);
        if (pos != compact.Length) throw Bad(text);
        return type;
    }

    private static ColumnType ParseAt(string s, ref int pos, string original)
    {
        ColumnType type;
        var start = pos;
        if (pos < s.Length && s[pos] == '(')
        {
            pos++;
            var items = new List<ColumnType>();
            while (true)
            {
                items.Add(ParseAt(s, ref pos, original));
                if (pos < s.Length && s[pos] == ',') { pos++; continue; }
                if (pos < s.Length && s[pos] == ')') { pos++; break; }
                throw Bad(original);
            }

            if (items.Count > 6) throw new ConfigTableWriteException($"type \"{original}\": a tuple holds 1 to 6 items");
            type = new ColumnType(s.Substring(start, pos - start), null, items, null);
        }
        else
        {
            while (pos < s.Length && char.IsAsciiLetter(s[pos])) pos++;
            var name = s.Substring(start, pos - start);
            if (!Primitives.Contains(name)) throw Bad(original);
            type = new ColumnType(name, name, null, null);
        }

        if (pos + 1 < s.Length && s[pos] == '[' && s[pos + 1] == ']')
        {
            pos += 2;
            if (pos < s.Length && s[pos] == '[') throw new ConfigTableWriteException($"type \"{original}\": arrays of arrays are not a config table type");
            type = new ColumnType(type.Text + "[]", null, null, type);
        }

        return type;
    }

    private static ConfigTableWriteException Bad(string text) =>
        new($"type \"{text}\" is not a config table type: a primitive ({string.Join(", ", Primitives)}), a tuple \"(a,b)\" of 1 to 6 items, or either followed by \"[]\"");
}
