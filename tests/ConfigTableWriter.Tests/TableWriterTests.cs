/*
 * Checks TableWriter.Write from both ends: the exact bytes it produces for a tiny table, and the
 * exception message for input it must refuse. The tests share Columns, a schema with an integer
 * key and an array of tuples.
 */
using QZTools.ConfigTableWriter;

namespace ConfigTableWriter.Tests;

public sealed class TableWriterTests
{
    private const string Columns = "\"columns\": [{ \"name\": \"id\", \"type\": \"int\" }, { \"name\": \"tags\", \"type\": \"(string,int)[]\" }]";

    [Fact]
    public void A_table_is_its_key_type_its_columns_and_one_record_per_row_and_the_same_input_gives_the_same_bytes()
    {
        var json = "{" + Columns + """, "rows": [{ "id": 258, "tags": [["a", 1]] }]}""";

        var bytes = TableWriter.Write(json);

        Assert.Equal(bytes, TableWriter.Write(json));
        // Lengths are 16-bit, low byte first. The key type record has 5 bytes: a length of 3 and
        // "int". The column record has 28: a length of 26 and the text. The row has 15: 258 as 2,
        // 1, 0, 0, then an array of 9 bytes holding a tuple of 7, which is a length of 1, "a" and
        // the integer 1.
        byte[] expected =
        [
            5, 0, 3, 0, (byte)'i', (byte)'n', (byte)'t',
            28, 0, 26, 0, .. "id:int;tags:(string,int)[]"u8.ToArray(),
            15, 0, 2, 1, 0, 0, 9, 0, 7, 0, 1, 0, (byte)'a', 1, 0, 0, 0,
        ];
        Assert.Equal(expected, bytes);
    }

    /// <summary>
    /// Rows are counted from 0 in the messages, so "row 1" is the second row, the one with 2.5.
    /// </summary>
    [Theory]
    [InlineData("[1]", "is an object")]
    [InlineData("{ \"rows\": [] }", "no \"columns\"")]
    [InlineData("{ \"columns\": [{ \"name\": \"id\", \"type\": \"decimal\" }], \"rows\": [] }", "type \"decimal\" is not a config table type")]
    [InlineData("{ \"columns\": [{ \"name\": \"id\", \"type\": \"(int,int)\" }], \"rows\": [] }", "a key is a primitive")]
    [InlineData("{ \"columns\": [{ \"name\": \"id\", \"type\": \"int[][]\" }], \"rows\": [] }", "arrays of arrays")]
    [InlineData("{ \"columns\": [{ \"name\": \"id\", \"type\": \"(int,int,int,int,int,int,int)\" }], \"rows\": [] }", "1 to 6 items")]
    [InlineData("{ COLUMNS, \"rows\": [{ \"id\": 1 }] }", "row 0: column \"tags\" is missing")]
    [InlineData("{ COLUMNS, \"rows\": [{ \"id\": 1, \"tags\": [], \"more\": 2 }] }", "row 0: \"more\" is no column")]
    [InlineData("{ COLUMNS, \"rows\": [{ \"id\": 1, \"tags\": [] }, { \"id\": 2.5, \"tags\": [] }] }", "row 1, column \"id\": expected a 32-bit integer")]
    [InlineData("{ COLUMNS, \"rows\": [{ \"id\": 1, \"tags\": [[\"a\"]] }] }", "row 0, column \"tags\": a tuple is null or an array of 2 items")]
    [InlineData("not json", "not JSON")]
    public void A_bad_rows_file_fails_with_a_message_naming_where(string json, string message)
    {
        // COLUMNS in a case stands for the shared schema; cases without it bring their own or
        // none.
        var e = Assert.Throws<ConfigTableWriteException>(() => TableWriter.Write(json.Replace("COLUMNS", Columns, StringComparison.Ordinal)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_row_larger_than_a_record_fails_instead_of_wrapping_its_length()
    {
        // 70000 exceeds the 65535 that 16 bits can hold; wrapped, it would be written as 4464 and
        // the reader would lose its place.
        var big = new string('x', 70000);
        var json = """{ "columns": [{ "name": "id", "type": "string" }], "rows": [{ "id": "BIG" }] }""".Replace("BIG", big, StringComparison.Ordinal);

        var e = Assert.Throws<ConfigTableWriteException>(() => TableWriter.Write(json));
        Assert.Contains("does not fit the 16-bit length field", e.Message);
    }
}
