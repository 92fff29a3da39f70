/*
 * Times loading and looking up lines of a config table that Setup writes with the table writer.
 * RawFieldReads walks the written bytes by hand as the reference for LoadAndDecodeAllLines, and
 * PlainMapLookup is the counterpart of LookupByKey. The column order in Setup, the reads in
 * RawFieldReads and those in ItemLine.Init describe the same layout and must be changed together.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using QZEngine.Runtime.ConfigTable;
using QZTools.ConfigTableWriter;

namespace QZBench.ConfigTable;

/// <summary>
/// A 100,000-line table written by the table writer: loading it and decoding every line (per line), beside a
/// plain loop that reads the same fields out of the same bytes; and a lookup of a decoded line by key, beside a
/// plain map and array lookup.
/// </summary>
[MemoryDiagnoser]
public class ConfigTableBenchmarks
{
    private const int Lines = 100_000;

    private byte[] _bytes = [];
    private ItemTable _loaded = new();
    private Dictionary<int, int> _plainMap = new();
    private ItemLine[] _plainLines = [];
    /// <summary>
    /// The key cursor of both lookup benchmarks; it carries over from call to call so that
    /// successive lookups touch different lines.
    /// </summary>
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var rows = new List<object>(Lines);
        for (var i = 0; i < Lines; i++)
            rows.Add(new { id = i, name = "item " + i, price = i * 3, weight = i * 0.5f, tags = new[] { i, i + 1, i + 2 } });
        _bytes = TableWriter.Write(JsonSerializer.Serialize(new
        {
            columns = new[]
            {
                new { name = "id", type = "int" }, new { name = "name", type = "string" }, new { name = "price", type = "int" },
                new { name = "weight", type = "float" }, new { name = "tags", type = "int[]" },
            },
            rows,
        }));
        _loaded = new ItemTable();
        _loaded.Initialize(_bytes);
        // The count is read before the new entry is added, so the first line maps to position 0,
        // the second to 1, and so on, matching the array below.
        foreach (var line in _loaded) _plainMap[line.Id] = _plainMap.Count;
        _plainLines = _loaded.GetAllDatas();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Lines)]
    public long RawFieldReads()
    {
        var data = _bytes;
        var pos = 0;
        long sum = 0;
        for (var record = 0; pos < data.Length; record++)
        {
            /// <summary>
            /// A record is a two-byte little-endian length followed by that many bytes. The
            /// position moves to the next record before the fields are read, so the skip below
            /// needs no further step.
            /// </summary>
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos));
            var at = pos + 2;
            pos = at + length;
            /// <summary>
            /// The first two records are not data lines.
            /// </summary>
            if (record < 2) continue;
            sum += BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
            at += 4;
            int count = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            sum += Encoding.UTF8.GetString(data, at + 2, count).Length;
            at += 2 + count;
            sum += BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
            sum += (long)BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at + 4));
            at += 8;
            /// <summary>
            /// The stored length is in bytes: three tags give 12 / 4 = 3.
            /// </summary>
            int tags = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at)) / 4;
            var values = new int[tags];
            for (var t = 0; t < tags; t++) values[t] = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 2 + t * 4));
            sum += values.Length;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public long LoadAndDecodeAllLines()
    {
        // A new table per invocation, so no line decoded earlier is reused. The sum takes the same
        // five parts as RawFieldReads.
        var table = new ItemTable();
        table.Initialize(_bytes);
        long sum = 0;
        foreach (var line in table.GetAllLines()) sum += line.Id + line.Name.Length + line.Price + (long)line.Weight + line.Tags.Length;
        return sum;
    }

    [Benchmark]
    public int LookupByKey()
    {
        // Wraps from 99,999 to 0, which keeps the key within the ids Setup wrote.
        _next = _next == Lines - 1 ? 0 : _next + 1;
        return _loaded[_next].Price;
    }

    [Benchmark]
    public int PlainMapLookup()
    {
        _next = _next == Lines - 1 ? 0 : _next + 1;
        return _plainLines[_plainMap[_next]].Price;
    }

    public sealed class ItemLine : ConfigTableLine
    {
        public int Id { get; private set; }

        public string Name { get; private set; } = "";

        public int Price { get; private set; }

        public float Weight { get; private set; }

        public int[] Tags { get; private set; } = [];

        /// <summary>
        /// The reads consume the record in sequence, so their order must be the column order. Once
        /// isInit is set, a further call returns without reading.
        /// </summary>
        public override void Init()
        {
            if (isInit) return;
            Id = ReadInt();
            Name = ReadString();
            Price = ReadInt();
            Weight = ReadFloat();
            Tags = ReadIntArray();
            base.Init();
        }
    }

    public sealed class ItemTable() : ConfigTableBase<int, ItemLine>(BaseClassDeserialize.DeserializeInt);
}
