/*
 * Turns the header and asset table of a bundle file into entries that can be looked up by address.
 * Read is the way in: it checks the fixed head, the engine version, the table's bounds and the
 * table's checksum in that order, then hands the table bytes to Parse. Parse decodes and checks
 * one entry after another, and the private constructor indexes them. Payloads are not read here;
 * an entry only records where its payload lies and how long it is.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Platform.Bundles;

/// <summary>The checked header and table of a bundle file.</summary>
internal sealed class BundleTable
{
    // Bytes of a table entry with empty texts and no sub-asset, and of a sub-asset with an empty name.
    private const int MinEntryLength = 2 + 2 + 1 + 8 + 4 + 4 + 1 + 4 + 2;
    private const int MinSubAssetLength = 2 + 1;

    private BundleTable(string bundleName, BundleTableEntry[] entries)
    {
        BundleName = bundleName;
        Entries = entries;
        // Addresses that differ only in case count as the same, so a table with both "ui/icon" and
        // "UI/Icon" is refused as a duplicate.
        ByAddress = new Dictionary<string, BundleTableEntry>(entries.Length, StringComparer.OrdinalIgnoreCase);
        foreach (var entry in entries)
        {
            if (!ByAddress.TryAdd(entry.Address, entry)) throw new BundleLoadException($"the table holds the address '{entry.Address}' twice");
        }
    }

    public string BundleName { get; }

    public BundleTableEntry[] Entries { get; }

    /// <summary>
    /// Holds the same entry objects as Entries, so loaded objects stored on an entry found here are
    /// also seen through the array.
    /// </summary>
    public Dictionary<string, BundleTableEntry> ByAddress { get; }

    /// <exception cref="BundleLoadException">Wrong magic, format or engine version, or a damaged table.</exception>
    public static BundleTable Read(BundleByteSource source)
    {
        Span<byte> head = stackalloc byte[BundleFormat.FixedHeadLength];
        if (source.Length < head.Length) throw new BundleLoadException("the file is too short for a bundle header");
        source.Read(0, head);
        if (!head[..4].SequenceEqual(BundleFormat.Magic)) throw new BundleLoadException("wrong magic: not a bundle file at this offset");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(head[4..]);
        if (format != BundleFormat.Version) throw new BundleLoadException($"bundle format version {format} is not supported (expected {BundleFormat.Version})");
        // A 16-bit length, so even a damaged value asks for at most 65535 bytes of version text in
        // the allocation below.
        int versionLength = BinaryPrimitives.ReadUInt16LittleEndian(head[8..]);
        var rest = new byte[versionLength + BundleFormat.FixedTailLength];
        source.Read(head.Length, rest);
        var version = Encoding.UTF8.GetString(rest, 0, versionLength);
        var running = Engine.Application.EngineVersion;
        // The match is exact, including case and suffix: a bundle built for another patch version
        // is refused rather than read with a guess at its layout.
        if (!string.Equals(version, running, StringComparison.Ordinal))
            throw new BundleLoadException($"the bundle was built for engine version \"{version}\", this engine is \"{running}\"");
        // The tail follows the version text, whose length varies, so its three fields can only be
        // located once versionLength is known: table offset at 0, table length at 4, checksum at
        // 8.
        var tail = rest.AsSpan(versionLength);
        var tableOffset = BinaryPrimitives.ReadUInt32LittleEndian(tail);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(tail[4..]);
        var tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(tail[8..]);
        var headerLength = (uint)(head.Length + rest.Length);
        // The sum is made in 64 bits, because in 32 bits an offset of 4294967295 plus a length of
        // 1 would wrap to 0 and pass. The length cap also bounds the allocation that follows.
        if (tableOffset < headerLength || tableLength > BundleFormat.MaxTableLength || tableOffset + (long)tableLength > source.Length)
            throw new BundleLoadException("the table lies outside the file (damaged or truncated)");
        var table = new byte[tableLength];
        source.Read(tableOffset, table);
        if (Crc32.HashToUInt32(table) != tableCrc) throw new BundleLoadException("the table's checksum does not match (damaged file)");
        // Parse reports damage as InvalidDataException; it is wrapped here so that callers of Read
        // get the documented exception type, with the cause kept inside.
        try
        {
            return Parse(table, source.Length);
        }
        catch (InvalidDataException e)
        {
            throw new BundleLoadException("the table is damaged: " + e.Message, e);
        }
    }

    /// <summary>
    /// Fields are read strictly in file order without padding, so a field added, removed or resized
    /// here must also change MinEntryLength and the code that writes bundles.
    /// </summary>
    private static BundleTable Parse(byte[] table, long sourceLength)
    {
        var reader = new BundlePayloadCodec.SpanReader(table);
        var bundleName = reader.ReadString();
        var count = reader.ReadInt32();
        // Each entry takes at least MinEntryLength bytes, so the count is bounded before the array is made.
        if (count < 0 || count > reader.Remaining / MinEntryLength) throw new InvalidDataException("asset count is out of range");
        var entries = new BundleTableEntry[count];
        for (var i = 0; i < count; i++)
        {
            var address = reader.ReadString();
            var name = reader.ReadString();
            var kind = (BundleAssetKind)reader.ReadByte();
            var offset = reader.ReadUInt64();
            var stored = reader.ReadUInt32();
            var raw = reader.ReadUInt32();
            var compression = (BundleCompression)reader.ReadByte();
            var crc = reader.ReadUInt32();
            int subCount = reader.ReadUInt16();
            // Bounds the array before it is made: with 10 bytes left, 10 / 3 allows 3 sub-assets
            // and a count of 4 is refused.
            if (subCount > reader.Remaining / MinSubAssetLength) throw new InvalidDataException($"asset '{address}' has more sub-assets than its table holds");
            var subs = new (string, BundleAssetKind)[subCount];
            for (var s = 0; s < subCount; s++) subs[s] = (reader.ReadString(), (BundleAssetKind)reader.ReadByte());
            // A sprite is refused as a main asset, though it is a defined kind.
            if (!Enum.IsDefined(kind) || kind == BundleAssetKind.Sprite) throw new InvalidDataException($"asset '{address}' has unknown kind {(byte)kind}");
            if (!Enum.IsDefined(compression)) throw new InvalidDataException($"asset '{address}' has unknown compression {(byte)compression}");
            if (raw > BundleFormat.MaxPayloadLength || stored > BundleFormat.MaxPayloadLength || offset + stored > (ulong)sourceLength)
                throw new InvalidDataException($"the payload of '{address}' lies outside the file");
            if (compression == BundleCompression.None && stored != raw) throw new InvalidDataException($"asset '{address}' has inconsistent lengths");
            // Limits the declared raw size to what the stored bytes could expand to, so a tiny
            // payload cannot claim a huge output.
            if (raw > BundleFormat.MaxRawLength(stored, compression))
                throw new InvalidDataException($"asset '{address}' declares {raw} raw bytes, more than its {stored} stored bytes can hold");
            entries[i] = new BundleTableEntry
            {
                Address = address,
                Name = name,
                Kind = kind,
                PayloadOffset = (long)offset,
                StoredLength = (int)stored,
                RawLength = (int)raw,
                Compression = compression,
                Crc = crc,
                SubAssets = subs,
            };
        }

        reader.ExpectEnd();
        return new BundleTable(bundleName, entries);
    }
}
