/*
 * Feeds damaged bundle files to the loader and checks that each one either loads or is refused,
 * without an exception reaching the console and within an allocation limit. Three valid bundles
 * serve as seeds, and each mutated byte array goes through one file on disk, a load, reads of all
 * its assets and an unload. For arrays of even length the helper first walks the header and table,
 * much as a reader would, and writes matching checksums, so that the later parsing steps are
 * exercised too.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Platform.Bundles;
using Platform.Engine;

namespace Platform.Tests.Bundles;

public sealed class BundleFuzzTests : BundleFixture
{
    private const int Cases = 3000;
    private const long MaxAllocatedBytes = 48L * 1024 * 1024;

    [Fact]
    public void Mutated_and_truncated_bundles_load_or_fail_with_an_error_within_bounded_allocation()
    {
        var manifest = new BundleArchiveWriter("manifest@1");
        manifest.AddManifest("AssetBundleManifest", [new BundleManifestEntry("a@1", ["b@1"], ["b@1", "c@1"])], BundleCompression.Deflate);
        var seeds = new[]
        {
            SampleBundle(compression: BundleCompression.Deflate).ToArray(),
            SampleBundle(compression: BundleCompression.None).ToArray(),
            manifest.ToArray(),
        };
        var path = Path.Combine(Root, "fuzz.bundle");
        var loaded = 0;

        // The last argument makes the thread it runs on the engine's main thread.
        FuzzCases.Run(FuzzCases.Mutate(seeds, Cases, seed: 19), bytes =>
        {
            // Half the cases get their checksums written anew, so the damage reaches the table and payload readers.
            if ((bytes.Length & 1) == 0) RepairChecksums(bytes);
            File.WriteAllBytes(path, bytes);
            var bundle = AssetBundle.LoadFromFile(path);
            if (bundle is null) return;
            loaded++;
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAssetWithSubAssets(name, typeof(EngineObject));
            bundle.LoadAllAssets(typeof(EngineObject));
            bundle.Unload(true);
        }, MaxAllocatedBytes, () => EngineRuntime.MainThreadId = Environment.CurrentManagedThreadId);

        // At least one case must load and at least one must be refused; otherwise the run would
        // have exercised only one of the two outcomes.
        Assert.InRange(loaded, 1, Cases - 1);
        Assert.All(Console.Messages, m => Assert.NotEqual(LogType.Exception, m.Type));
    }

    /// <summary>Rewrites each payload checksum the table can still name, then the table's checksum; leaves bytes it cannot follow.</summary>
    private static void RepairChecksums(byte[] bundle)
    {
        // The smallest header is 22 bytes: 8, a 2-byte version length, an empty version, then 12
        // for the table's offset, length and checksum.
        if (bundle.Length < 22) return;
        int versionLength = BinaryPrimitives.ReadUInt16LittleEndian(bundle.AsSpan(8));
        var tail = 10 + versionLength;
        if (tail + 12 > bundle.Length) return;
        var tableOffset = BinaryPrimitives.ReadUInt32LittleEndian(bundle.AsSpan(tail));
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(bundle.AsSpan(tail + 4));
        // The sum is taken as a long so that two large uints can't wrap. Passing this test also
        // means both values fit the int casts below.
        if (tableOffset + (long)tableLength > bundle.Length) return;
        var table = bundle.AsSpan((int)tableOffset, (int)tableLength);
        var at = 0;
        // The table comes in as a parameter because a local function can't capture a span; only
        // the position is shared.
        bool Skip(int count, Span<byte> span)
        {
            if (at + count > span.Length) return false;
            at += count;
            return true;
        }
        bool SkipText(Span<byte> span) => at + 2 <= span.Length && Skip(2 + BinaryPrimitives.ReadUInt16LittleEndian(span[at..]), span);

        if (SkipText(table) && at + 4 <= table.Length)
        {
            var count = BinaryPrimitives.ReadInt32LittleEndian(table[at..]);
            at += 4;
            // A damaged count can be huge or negative: the loop stops at 64 entries, and a
            // negative count runs it zero times.
            for (var i = 0; i < count && i < 64; i++)
            {
                // The 23 bytes checked here are the entry's fixed part: offset 8, stored length 4,
                // raw length 4, one byte, checksum 4, sub-asset count 2.
                if (!SkipText(table) || !SkipText(table) || !Skip(1, table) || at + 8 + 4 + 4 + 1 + 4 + 2 > table.Length) break;
                var offset = BinaryPrimitives.ReadUInt64LittleEndian(table[at..]);
                var stored = BinaryPrimitives.ReadUInt32LittleEndian(table[(at + 8)..]);
                if (offset + stored <= (ulong)bundle.Length)
                    BinaryPrimitives.WriteUInt32LittleEndian(table[(at + 17)..], Crc32.HashToUInt32(bundle.AsSpan((int)offset, (int)stored)));
                at += 8 + 4 + 4 + 1 + 4;
                int subs = BinaryPrimitives.ReadUInt16LittleEndian(table[at..]);
                at += 2;
                for (var s = 0; s < subs; s++)
                {
                    if (!SkipText(table) || !Skip(1, table)) break;
                }
            }
        }
        // This must come last, because the payload checksums written above lie inside the table
        // that this one covers.
        BinaryPrimitives.WriteUInt32LittleEndian(bundle.AsSpan(tail + 8), Crc32.HashToUInt32(table));
    }
}
