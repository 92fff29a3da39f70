/*
 * Encodes JSON rows as a binary table: a run of records, each a 16-bit little-endian length
 * followed by that many bytes. Write checks the columns, then emits the key type, the column
 * description and one record per row; WriteFile adds the file access. WriteValue chooses by
 * ColumnType between WritePrimitive, WriteTuple and WriteArray, and the last two call it again for
 * their items. A record's bytes gather in one shared list, which Flush measures, copies out and
 * empties, so a record must be complete before its Flush. The first fault found ends the work with
 * an exception.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QZTools.ConfigTableWriter;

/// <summary>
/// Writes config table files from JSON rows files. A rows file is an object with "columns" (an array of
/// {"name", "type"}; the first column is the key) and "rows" (an array of objects by column name; a tuple may be
/// null for an absent tuple). Record 0 holds the key type name, record 1 the columns as "name:type" joined by
/// ";", and record k from 2 on row k − 2. Same input, same bytes.
/// </summary>
public static class TableWriter
{
    /// <summary>
    /// The largest number a 16-bit length field can hold; it bounds whole records as well as the
    /// lengths inside them.
    /// </summary>
    private const int MaxRecord = ushort.MaxValue;

    /// <summary>The table file of a rows file's text; a bad file fails with <see cref="ConfigTableWriteException"/>.</summary>
    public static byte[] Write(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ConfigTableWriteException("the rows file is not JSON: " + e.Message);
        }

        // The elements read their data from the document, so the table must be finished before it
        // is disposed.
        using (document) return Write(document.RootElement);
    }

    /// <summary>The table file of a parsed rows file.</summary>
    public static byte[] Write(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ConfigTableWriteException("the rows file is an object with \"columns\" and \"rows\"");
        var columns = ReadColumns(root);
        if (!root.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array)
            throw new ConfigTableWriteException("the rows file has no \"rows\" array");

        var file = new MemoryStream();
        var record = new List<byte>();
        // The text carries its own length inside the record, so the key type "int" gives the file
        // bytes 05 00 03 00 69 6E 74.
        WriteString(record, columns[0].Type.Text, "record 0");
        Flush(file, record, "record 0");
        var description = new StringBuilder();
        // The builder is empty only before the first column, so no ";" leads: an int "id" and a
        // string "name" give "id:int;name:string".
        foreach (var column in columns) description.Append(description.Length == 0 ? "" : ";").Append(column.Name).Append(':').Append(column.Type.Text);
        WriteString(record, description.ToString(), "record 1");
        Flush(file, record, "record 1");

        var index = 0;
        foreach (var row in rows.EnumerateArray())
        {
            var where = "row " + index.ToString(CultureInfo.InvariantCulture);
            if (row.ValueKind != JsonValueKind.Object) throw new ConfigTableWriteException(where + " is not an object");
            // Unknown names are refused so that a misspelt column shows up as an error and is not
            // silently dropped.
            foreach (var property in row.EnumerateObject())
                if (!columns.Exists(c => c.Name == property.Name)) throw new ConfigTableWriteException($"{where}: \"{property.Name}\" is no column");
            // Goes by the columns and not by the row's properties, because a record holds no
            // names: a reader can tell values apart only by their column order.
            foreach (var column in columns)
            {
                if (!row.TryGetProperty(column.Name, out var value)) throw new ConfigTableWriteException($"{where}: column \"{column.Name}\" is missing");
                WriteValue(record, column.Type, value, $"{where}, column \"{column.Name}\"");
            }

            Flush(file, record, where);
            index++;
        }

        return file.ToArray();
    }

    /// <summary>Reads a rows file and writes its table file; for the command line and the bundle build.</summary>
    public static void WriteFile(string rowsPath, string tablePath)
    {
        // The whole table is built in memory before the output is touched, so a bad rows file
        // leaves an existing table as it was.
        var bytes = Write(File.ReadAllText(rowsPath));
        // The full path is taken first because a bare file name has no folder part of its own.
        var folder = Path.GetDirectoryName(Path.GetFullPath(tablePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(tablePath, bytes);
    }

    /// <summary>
    /// Returns the columns in file order with these promises to Write: there is at least one, names
    /// are unique and not empty, and the first has a type allowed for a key.
    /// </summary>
    private static List<(string Name, ColumnType Type)> ReadColumns(JsonElement root)
    {
        if (!root.TryGetProperty("columns", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new ConfigTableWriteException("the rows file has no \"columns\" array with the key column first");
        var columns = new List<(string, ColumnType)>();
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0
                || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                throw new ConfigTableWriteException("column " + columns.Count.ToString(CultureInfo.InvariantCulture) + " is not {\"name\": text, \"type\": text}");
            var text = name.GetString()!;
            // Names are compared by exact case, so "Id" and "id" are two columns. Equal names
            // would both read the same property of a row.
            if (columns.Exists(c => c.Item1 == text)) throw new ConfigTableWriteException($"column \"{text}\" appears twice");
            columns.Add((text, ColumnType.Parse(type.GetString()!)));
        }

        var key = columns[0].Item2;
        // "int" passes by its own Primitive and "int[]" by that of its element; "(int,int)" and
        // "(int,int)[]" have neither and fail.
        if (key.Primitive is null && key.Element?.Primitive is null)
            throw new ConfigTableWriteException($"key column \"{columns[0].Item1}\" has type \"{key.Text}\": a key is a primitive or an array of one");
        return columns;
    }

    private static void Flush(MemoryStream file, List<byte> record, string where)
    {
        // Must come before the cast below, which would cut 65536 down to a length of 0.
        if (record.Count > MaxRecord)
            throw new ConfigTableWriteException($"{where} takes {record.Count} bytes, a record holds at most {MaxRecord}");
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)record.Count);
        file.Write(length);
        file.Write(record.ToArray());
        // Emptied for the next record, since Write uses the same list throughout.
        record.Clear();
    }

    /// <summary>
    /// ColumnType sets just one of Primitive, Items and Element, so Element is not null in the last
    /// branch.
    /// </summary>
    private static void WriteValue(List<byte> output, ColumnType type, JsonElement value, string where)
    {
        if (type.Primitive is not null) WritePrimitive(output, type.Primitive, value, where);
        else if (type.Items is not null) WriteTuple(output, type.Items, value, where);
        else WriteArray(output, type.Element!, value, where);
    }

    /// <summary>
    /// Writes the byte length of the items, then the items: [7,"ab"] as "(int,string)" takes 4 + 2
    /// + 2 bytes and gives 08 00 07 00 00 00 02 00 61 62.
    /// </summary>
    private static void WriteTuple(List<byte> output, IReadOnlyList<ColumnType> items, JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Length 0 marks an absent tuple. A present one has at least one item of at least one
            // byte, so the two cannot be confused.
            WriteUInt16(output, 0, where);
            return;
        }

        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != items.Count)
            throw new ConfigTableWriteException($"{where}: a tuple is null or an array of {items.Count} items");
        // Collected apart because the length stands in front of the items but is known only after
        // they are written.
        var body = new List<byte>();
        var i = 0;
        foreach (var item in value.EnumerateArray()) WriteValue(body, items[i++], item, where);
        WriteUInt16(output, body.Count, where);
        output.AddRange(body);
    }

    /// <summary>
    /// Elements follow each other without separators: [1,2] as "ushort[]" gives 04 00 01 00 02 00.
    /// An empty array is a bare length of 0, and unlike a tuple an array may not be null.
    /// </summary>
    private static void WriteArray(List<byte> output, ColumnType element, JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new ConfigTableWriteException($"{where}: an array value is a JSON array");
        var body = new List<byte>();
        foreach (var item in value.EnumerateArray()) WriteValue(body, element, item, where);
        // Bool arrays carry their element count; every other array its byte length.
        WriteUInt16(output, element.Primitive == "bool" ? value.GetArrayLength() : body.Count, where);
        output.AddRange(body);
    }

    private static void WritePrimitive(List<byte> output, string type, JsonElement value, string where)
    {
        // Sized for the widest numbers, long and double; int and float write and copy only the
        // first four bytes.
        Span<byte> buffer = stackalloc byte[8];
        switch (type)
        {
            case "bool":
                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Expected(where, "true or false");
                output.Add(value.GetBoolean() ? (byte)1 : (byte)0);
                return;
            case "ushort":
                // The kind is tested first because the TryGet methods of JsonElement throw on a
                // value that is not a number; they return false only for a number that does not
                // fit, such as 70000 or 1.5 here.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetUInt16(out var u)) throw Expected(where, "an integer from 0 to 65535");
                WriteUInt16(output, u, where);
                return;
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n)) throw Expected(where, "a 32-bit integer");
                BinaryPrimitives.WriteInt32LittleEndian(buffer, n);
                output.AddRange(buffer[..4]);
                return;
            case "long":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var l)) throw Expected(where, "a 64-bit integer");
                BinaryPrimitives.WriteInt64LittleEndian(buffer, l);
                output.AddRange(buffer);
                return;
            case "float":
                // A number too large for a float, such as 1e39, can be read as infinity, so the
                // finite test refuses it.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f)) throw Expected(where, "a finite number");
                BinaryPrimitives.WriteSingleLittleEndian(buffer, f);
                output.AddRange(buffer[..4]);
                return;
            case "double":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)) throw Expected(where, "a number");
                BinaryPrimitives.WriteDoubleLittleEndian(buffer, d);
                output.AddRange(buffer);
                return;
            // Only "string" is left of ColumnType.Primitives here. A JSON null is refused, while
            // an empty text is written as length 0.
            default:
                if (value.ValueKind != JsonValueKind.String) throw Expected(where, "a text");
                WriteString(output, value.GetString()!, where);
                return;
        }
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: "é" is written as 02 00 C3 A9.
    /// </summary>
    private static void WriteString(List<byte> output, string text, string where)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteUInt16(output, bytes.Length, where);
        output.AddRange(bytes);
    }

    /// <summary>
    /// Writes both lengths and ushort values, low byte first, so 258 becomes 02 01. The casts keep
    /// just the low 16 bits, which is why larger values are refused beforehand.
    /// </summary>
    private static void WriteUInt16(List<byte> output, int value, string where)
    {
        if (value > MaxRecord) throw new ConfigTableWriteException($"{where}: a length of {value} bytes does not fit the 16-bit length field");
        output.Add((byte)value);
        output.Add((byte)(value >> 8));
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the branch ends and
    /// accepts the out variables as assigned after it.
    /// </summary>
    private static ConfigTableWriteException Expected(string where, string what) => new($"{where}: expected {what}");
}
