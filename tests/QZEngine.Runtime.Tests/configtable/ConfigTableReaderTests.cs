/*
 * Checks the binary decoding beneath config tables: values, arrays, tuples, readers chosen by type
 * name, the split of a file into records, and the fetching of a file's bytes. Theory rows hold
 * hand-written bytes; for successful reads they also give the expected text and the cursor
 * position, so a reader that returns the right value but consumes the wrong number of bytes still
 * fails. Length prefixes are two bytes, low byte first. The service that supplies files is static
 * state, so the test that replaces it also puts it back.
 */
using QZEngine.Runtime.ConfigTable;

namespace QZEngine.Runtime.Tests.ConfigTable;

public sealed class ConfigTableReaderTests
{
    private static byte[] B(params int[] bytes) => bytes.Select(b => (byte)b).ToArray();

    /// <summary>
    /// The prefix counts bytes, not elements: 6 gives one int (6 / 4) and leaves the cursor at 2 +
    /// 4 = 6, before the two spare bytes. A string array goes on while it is inside the declared
    /// length, so with prefix 4 the second string starts at payload byte 3 and runs to 7, ending at
    /// 9. For a pair the prefix only tells absent (0) from present: prefix 1 still reads seven
    /// bytes. Any non-zero byte is true, and invalid UTF-8 becomes U+FFFD.
    /// </summary>
    public static TheoryData<string, byte[], string, int> Reads => new()
    {
        // read, bytes, value, position after
        { "int[]", B(6, 0, 1, 0, 0, 0, 9, 9, 7, 7), "1", 6 },
        { "int[]", B(0, 0, 5), "", 2 },
        { "bool[]", B(3, 0, 1, 0, 2, 9), "True,False,True", 5 },
        { "string", B(0, 0, 65), "", 2 },
        { "string", B(2, 0, 0xC3, 0x28), "\uFFFD(", 4 },
        { "string[]", B(4, 0, 1, 0, 65, 2, 0, 66, 67), "A,BC", 9 },
        { "pair", B(0, 0, 1, 2, 3, 4), "(0, )", 2 },
        { "pair", B(1, 0, 5, 0, 0, 0, 1, 0, 90), "(5, Z)", 9 },
        { "single", B(4, 0, 7, 0, 0, 0), "(7, False)", 6 },
        { "single", B(0, 0), "(0, False)", 2 },
        { "bool pair", B(1, 0, 1, 0, 1), "(1, True)", 5 },
        { "prefixed", B(4, 0, 1, 0, 65, 0, 0), "A,", 7 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_decode_their_encoding_and_advance_by_what_they_consumed(string read, byte[] bytes, string value, int after)
    {
        var reader = new ProbeReader(bytes);
        // Tuples are compared through ToString, where a null string prints as nothing, hence "(0,
        // )" for an absent pair.
        var text = read switch
        {
            "int[]" => string.Join(",", reader.IntArray()),
            "bool[]" => string.Join(",", reader.BoolArray()),
            "string" => reader.Text(),
            "string[]" => string.Join(",", reader.TextArray()),
            "pair" => reader.Pair().ToString(),
            "single" => reader.Single().ToString(),
            "bool pair" => reader.Value<(ushort, bool)>().ToString(),
            _ => string.Join(",", reader.PrefixedArray()),
        };

        Assert.Equal(value, text);
        Assert.Equal(after, reader.Position);
    }

    /// <summary>
    /// The number here is the starting position, not the one after the read. The faults sit at
    /// different depths: an outer length too long (8 declared, 4 present), an inner string too long
    /// (40 declared, 1 present), and a start at 5 in a file of 4 bytes.
    /// </summary>
    public static TheoryData<string, byte[], int> Truncated => new()
    {
        // read, bytes, position
        { "int", B(1, 2, 3), 0 },
        { "string", B(5, 0, 65), 0 },
        { "int[]", B(8, 0, 1, 0, 0, 0), 0 },
        { "bool[]", B(200, 0, 1), 0 },
        { "string[]", B(9, 0, 40, 0, 65), 0 },
        { "pair", B(1, 0, 5, 0, 0, 0, 9, 0), 0 },
        { "int", B(1, 2, 3, 4), 5 },
    };

    [Theory]
    [MemberData(nameof(Truncated))]
    public void A_value_past_the_end_fails_with_a_format_error_naming_its_offset(string read, byte[] bytes, int position)
    {
        var reader = new ProbeReader(bytes, position);
        // ThrowsAny accepts subclasses, so this shows that code catching
        // ArgumentOutOfRangeException also catches the format error; the exact type is checked
        // afterwards.
        var e = Assert.ThrowsAny<ArgumentOutOfRangeException>(() =>
        {
            _ = read switch
            {
                "int" => (object)reader.Value<int>(),
                "string" => reader.Text(),
                "int[]" => reader.IntArray(),
                "bool[]" => reader.BoolArray(),
                "string[]" => reader.TextArray(),
                _ => reader.Pair(),
            };
        });
        Assert.IsType<ConfigTableFormatException>(e);
        Assert.Contains("at offset", e.Message);
        Assert.Contains("the file has " + bytes.Length + " bytes", e.Message);
    }

    [Fact]
    public void A_type_without_a_reader_fails_every_time_and_caches_nothing()
    {
        var reader = new ProbeReader(B(1, 0, 0, 0));
        // The second pass would expose a failed lookup that had been remembered and then failed
        // differently.
        for (var i = 0; i < 2; i++)
            Assert.Equal("类型System.DateTime未定义读取方法", Assert.Throws<ArgumentException>(() => reader.Value<DateTime>()).Message);
        Assert.Throws<ArgumentException>(() => reader.Value<ValueTuple<int>>());
        Assert.Throws<ArgumentException>(() => reader.Value<(int, DateTime)>());
        // Still reads 1 from the first four bytes, so the failed requests did not move the cursor.
        Assert.Equal(1, reader.Value<int>());
    }

    /// <summary>
    /// An unknown name gives null and leaves the position at 0, so the caller cannot skip the value
    /// by its prefix. "string[][]" reads as one flat list of strings: 5 payload bytes hold "A" (3)
    /// and an empty string (2).
    /// </summary>
    public static TheoryData<string, byte[], string, int> Named => new()
    {
        { "int[]", B(8, 0, 1, 0, 0, 0, 2, 0, 0, 0), "1,2", 10 },
        { "string[][]", B(5, 0, 1, 0, 65, 0, 0), "A,", 7 },
        { "bool", B(2), "True", 1 },
        { "double", B(0, 0, 0, 0, 0, 0, 0xF0, 0x3F), "1", 8 },
        { "decimal", B(1, 2), "null", 0 },
        { "decimal[]", B(4, 0, 1, 2, 3, 4), "null", 0 },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Deserialize_by_name_reads_known_types_and_arrays_and_nothing_for_unknown_names(string type, byte[] bytes, string value, int after)
    {
        var pos = 0;
        var result = BaseClassDeserialize.Deserialize(type, bytes, ref pos);
        // An int[] is not an object[], so the "1,2" case passes only if arrays of value types come
        // back with boxed elements.
        var text = result switch
        {
            null => "null",
            object[] items => string.Join(",", items),
            _ => Convert.ToString(result, System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(value, text);
        Assert.Equal(after, pos);
    }

    [Fact]
    public void Record_scan_finds_every_record_and_rejects_one_past_the_end()
    {
        Assert.Empty(ReadBytes.GetPoss([]));
        // The result holds the offsets of the data, not of the prefixes: records start at 0, 3 and
        // 5, and each one's data begins two bytes later. A record of length zero still gets an
        // entry.
        Assert.Equal([2, 5, 7], ReadBytes.GetPoss(B(1, 0, 9, 0, 0, 2, 0, 1, 2)));
        var e = Assert.Throws<ConfigTableFormatException>(() => ReadBytes.GetPoss(B(1, 0, 9, 200, 0, 1)));
        Assert.Equal("config table: record 1 at offset 3 claims 200 data bytes, but the file ends at 6", e.Message);
        // One byte remains after the empty record, too few for another prefix, and it is rejected
        // rather than ignored.
        Assert.Throws<ConfigTableFormatException>(() => ReadBytes.GetPoss(B(0, 0, 7)));
    }

    [Fact]
    public void Files_come_from_the_set_service_and_fail_without_one()
    {
        // The service is static, so the finally block restores it even when an assertion fails;
        // otherwise later tests would read from this one's files.
        var previous = ReadBytes.Service;
        try
        {
            ReadBytes.Service = null;
            Assert.Throws<NullReferenceException>(() => ReadBytes.ReadBytesOnFile("items"));
            var service = new MemoryConfigService(new() { ["items"] = B(1, 2) });
            ReadBytes.Service = service;
            Assert.Equal(B(1, 2), ReadBytes.ReadBytesOnFile("items"));
            Assert.Equal(B(1, 2), ReadBytes.ReadBytesOnFile("items", service));
        }
        finally
        {
            ReadBytes.Service = previous;
        }
    }

    private sealed class MemoryConfigService(Dictionary<string, byte[]> files) : IConfigDataService
    {
        public byte[] GetConfigBytes(string configName) => files[configName];

        public void Clear() => files.Clear();
    }
}
