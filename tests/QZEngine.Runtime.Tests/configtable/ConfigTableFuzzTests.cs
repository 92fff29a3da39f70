/*
 * Feeds 3000 damaged copies of one valid table file to the config table reader and checks that
 * each ends in a readable table or a ConfigTableFormatException. Mutate derives each copy from the
 * case number and a seeded random source; the copy is then read as a full table and, if that
 * succeeds, through the key map probe. Other exceptions are collected and reported together, and
 * the slowest case is timed.
 */
using System.Diagnostics;
using QZEngine.Runtime.ConfigTable;

namespace QZEngine.Runtime.Tests.ConfigTable;

public sealed class ConfigTableFuzzTests
{
    [Fact]
    public async Task Mutated_and_truncated_files_end_in_a_table_or_a_format_error_in_bounded_time()
    {
        var rows = Enumerable.Range(0, 12).Select(i => (object)new
        {
            // Every third row (0, 3, 6, 9) stores no tuple in "single", so the absent form is in
            // the file too.
            id = i, flag = i % 2 == 0, small = i, big = i * 1000L, ratio = i / 4f, precise = i / 8.0, name = "line " + i,
            flags = new[] { true, false }, smalls = new[] { i }, ints = new[] { i, -i }, ratios = new[] { 0.5f },
            precises = new[] { 1.0 }, bigs = new[] { 3L }, names = new[] { "x", "yy" },
            pair = new object[] { i, "p" }, single = i % 3 == 0 ? null : new object[] { i }, nested = new object[] { 1, new object[] { "n", false } },
            drops = new[] { new object[] { "d", i } }, place = new object[] { i, "at" },
        }).ToArray();
        var original = Rows.Table(FullLine.Columns, rows);
        // The fixed seed makes a reported case number repeatable. All cases draw from this one
        // sequence, so changing the draws in one branch of Mutate alters the cases after it.
        var random = new Random(20261227);
        var failures = new List<string>();

        // Runs on a pool thread so that the timed wait below can fail the test even if a read
        // never returns.
        var run = Task.Run(() =>
        {
            var slowest = TimeSpan.Zero;
            for (var c = 0; c < 3000; c++)
            {
                var bytes = Mutate(original, random, c);
                var watch = Stopwatch.StartNew();
                try
                {
                    var table = new FullTable();
                    table.Initialize(bytes);
                    foreach (var line in table) _ = line.Names.Length + line.Drops.Length;
                    _ = new KeyMapProbe(bytes).Keys();
                }
                catch (ConfigTableFormatException)
                {
                }
                catch (Exception e)
                {
                    failures.Add($"case {c}: {e.GetType().Name}: {e.Message}");
                }

                if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            }

            return slowest;
        });

        var slowestCase = await run.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Empty(failures);
        Assert.True(slowestCase < TimeSpan.FromSeconds(1), "slowest case took " + slowestCase);
    }

    private static byte[] Mutate(byte[] original, Random random, int c)
    {
        var bytes = (byte[])original.Clone();
        switch (c % 4)
        {
            case 0:
                return bytes[..random.Next(bytes.Length)];
            case 1:
                // One to five bytes are overwritten; the same position may be hit twice.
                for (var i = random.Next(1, 6); i > 0; i--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 2:
                // A length-sized field set to a large value, anywhere.
                var at = random.Next(bytes.Length - 1);
                // Read as a little-endian 16-bit number, the pair lies between 33023 (0x80FF) and
                // 65535.
                bytes[at] = 0xFF;
                bytes[at + 1] = (byte)random.Next(0x80, 0x100);
                return bytes;
            default:
                for (var i = random.Next(1, 4); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                // The upper bound allows the full length, and two equal flips cancel out, so a
                // copy may come back unchanged; a readable table is an accepted outcome.
                return bytes[..random.Next(bytes.Length / 2, bytes.Length + 1)];
        }
    }

    private sealed class KeyMapProbe : ConfigTableBase
    {
        public KeyMapProbe(byte[] bytes) => Initialize(bytes);

        public int Keys() => CreateKeyMap().Count + CreateKeyMap_int().Count;
    }
}
