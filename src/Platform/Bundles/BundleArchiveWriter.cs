/*
 * Collects assets in memory and serialises them as one bundle: a header, a table describing each
 * asset, then the payloads. The public Add methods turn their input into raw bytes, and the
 * private Add checks the address, compresses the bytes and queues an entry. Output is produced
 * only by WriteTo, which ToArray calls after writing its prefix. Writing leaves the queued entries
 * unchanged, so it can be repeated, also after further additions. The lists are not locked, so one
 * instance must not be used from several threads at once.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Platform.Bundles;

/// <summary>
/// Writes one bundle file in our format. Entries keep the order in which they are added, so the same calls give
/// the same bytes; addresses are unique ignoring case.
/// </summary>
public sealed class BundleArchiveWriter
{
    private readonly string _bundleName;
    private readonly string _engineVersion;
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Mirrors the addresses in the entry list for duplicate checks; "UI/Icon" and "ui/icon" count
    /// as the same address.
    /// </summary>
    private readonly HashSet<string> _addresses = new(StringComparer.OrdinalIgnoreCase);

    public BundleArchiveWriter(string bundleName, string engineVersion = EngineVersion.Text)
    {
        _bundleName = bundleName;
        _engineVersion = engineVersion;
    }

    /// <summary>The bundle's own name, stored in its table.</summary>
    public string BundleName => _bundleName;

    public int Count => _entries.Count;

    /// <summary>
    /// The span is copied because the entry outlives the call and the caller may reuse its buffer.
    /// </summary>
    public void AddTextAsset(string address, string name, ReadOnlySpan<byte> bytes, BundleCompression compression) =>
        Add(address, name, BundleAssetKind.TextAsset, bytes.ToArray(), compression, []);

    /// <summary>A texture; each of its sprites becomes a sub-asset (one for a single sprite, several for a sheet).</summary>
    public void AddTexture(string address, string name, BundleTextureData texture, BundleCompression compression) =>
        Add(address, name, BundleAssetKind.Texture2D, BundlePayloadCodec.EncodeTexture(texture), compression, SpriteSubAssets(texture));

    /// <summary>A sprite atlas: its packed texture and the sprites cut from it.</summary>
    public void AddSpriteAtlas(string address, string name, BundleTextureData packed, BundleCompression compression) =>
        Add(address, name, BundleAssetKind.SpriteAtlas, BundlePayloadCodec.EncodeTexture(packed), compression, [(name, BundleAssetKind.Texture2D)]);

    /// <summary>A scene-object template in its JSON form (see <see cref="GameObjectTemplateCodec"/>).</summary>
    public void AddGameObject(string address, string name, string templateJson, BundleCompression compression) =>
        Add(address, name, BundleAssetKind.GameObject, Encoding.UTF8.GetBytes(templateJson), compression, []);

    /// <summary>
    /// The fixed asset name equals the Name that AssetBundleManifest gives itself.
    /// </summary>
    public void AddManifest(string address, IReadOnlyList<BundleManifestEntry> entries, BundleCompression compression) =>
        Add(address, "AssetBundleManifest", BundleAssetKind.AssetBundleManifest, BundlePayloadCodec.EncodeManifest(entries), compression, []);

    /// <summary>The file's bytes: <paramref name="prefix"/> (the disguise, may be empty) then the bundle.</summary>
    public byte[] ToArray(ReadOnlySpan<byte> prefix = default)
    {
        using var stream = new MemoryStream();
        // The prefix moves the bundle within the file but changes no stored offset, since those
        // count from the header; a reader has to be given the prefix length as its offset.
        stream.Write(prefix);
        WriteTo(stream);
        return stream.ToArray();
    }

    /// <summary>Writes the bundle (header, table, payloads) at the stream's position.</summary>
    public void WriteTo(Stream output)
    {
        var version = Encoding.UTF8.GetBytes(_engineVersion);
        // The table follows the header directly, so this is also the table offset. A version text
        // of 6 bytes gives 10 + 6 + 12 = 28.
        var headerLength = BundleFormat.FixedHeadLength + version.Length + BundleFormat.FixedTailLength;

        using var table = new MemoryStream();
        using var tableWriter = new BinaryWriter(table, Encoding.UTF8, leaveOpen: true);
        BundlePayloadCodec.WriteString(tableWriter, _bundleName);
        tableWriter.Write(_entries.Count);
        foreach (var entry in _entries)
        {
            BundlePayloadCodec.WriteString(tableWriter, entry.Address);
            BundlePayloadCodec.WriteString(tableWriter, entry.Name);
            tableWriter.Write((byte)entry.Kind);
            // Reserves eight bytes for the payload offset, so the table already has its final
            // length when the offsets are worked out below.
            tableWriter.Write(0UL);
            tableWriter.Write((uint)entry.Stored.Length);
            tableWriter.Write((uint)entry.RawLength);
            tableWriter.Write((byte)entry.Compression);
            // The checksum covers the stored bytes, so a payload can be checked before it is
            // inflated.
            tableWriter.Write(Crc32.HashToUInt32(entry.Stored));
            tableWriter.Write((ushort)entry.SubAssets.Length);
            foreach (var (subName, subKind) in entry.SubAssets)
            {
                BundlePayloadCodec.WriteString(tableWriter, subName);
                tableWriter.Write((byte)subKind);
            }
        }

        tableWriter.Flush();
        var tableBytes = table.ToArray();

        // Payload offsets are known only once the table's length is; patch them into the table.
        var payloadOffset = (ulong)(headerLength + tableBytes.Length);
        // This second pass reads the same array that it patches. Its reads must mirror the writes
        // above field by field; a field added to only one of the loops would put offsets in the
        // wrong place.
        var patch = new BundlePayloadCodec.SpanReader(tableBytes);
        patch.ReadString();
        patch.ReadInt32();
        foreach (var entry in _entries)
        {
            patch.ReadString();
            patch.ReadString();
            patch.ReadByte();
            // The reader's position is the table length less what remains: with 60 of 100 bytes
            // left, the offset field starts at 40. It must be taken before the field is read past.
            var at = tableBytes.Length - patch.Remaining;
            BitConverter.TryWriteBytes(tableBytes.AsSpan(at, 8), payloadOffset);
            patch.ReadUInt64();
            // Skips stored length, raw length, compression and CRC, 13 bytes in all.
            patch.ReadBytes(4 + 4 + 1 + 4);
            int subCount = patch.ReadUInt16();
            for (var i = 0; i < subCount; i++)
            {
                patch.ReadString();
                patch.ReadByte();
            }

            // Payloads lie back to back. With a 28-byte header and a 100-byte table, the first
            // starts at 128; if it takes 50 bytes, the second starts at 178.
            payloadOffset += (ulong)entry.Stored.Length;
        }

        // The caller keeps ownership of the output stream, which stays open after this writer is
        // disposed.
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        writer.Write(BundleFormat.Magic);
        writer.Write(BundleFormat.Version);
        writer.Write((ushort)0);
        writer.Write((ushort)version.Length);
        writer.Write(version);
        writer.Write((uint)headerLength);
        writer.Write((uint)tableBytes.Length);
        // Computed after patching, so that the checksum matches the table with its real offsets.
        writer.Write(Crc32.HashToUInt32(tableBytes));
        writer.Write(tableBytes);
        // Must keep the entry order and add no padding, as the patched offsets rely on both.
        foreach (var entry in _entries) writer.Write(entry.Stored);
        writer.Flush();
    }

    /// <summary>
    /// Takes ownership of the raw array: without compression it is stored uncopied, so a later
    /// change to it would change the bundle.
    /// </summary>
    private void Add(string address, string name, BundleAssetKind kind, byte[] raw, BundleCompression compression, (string, BundleAssetKind)[] subAssets)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        // A duplicate is refused before any compression, and the entry list stays as it was.
        if (!_addresses.Add(address)) throw new ArgumentException($"bundle '{_bundleName}' already holds an asset at '{address}'", nameof(address));
        var stored = compression == BundleCompression.Deflate ? Deflate(raw) : raw;
        _entries.Add(new Entry(address, name, kind, stored, raw.Length, compression, subAssets));
    }

    /// <summary>
    /// Keeps the order of the texture's sprites; a texture without sprites gives an empty array.
    /// </summary>
    private static (string, BundleAssetKind)[] SpriteSubAssets(BundleTextureData texture)
    {
        var subs = new (string, BundleAssetKind)[texture.Sprites.Count];
        for (var i = 0; i < subs.Length; i++) subs[i] = (texture.Sprites[i].Name, BundleAssetKind.Sprite);
        return subs;
    }

    private static byte[] Deflate(byte[] raw)
    {
        // The capacity is only a starting guess, 564 bytes for 1000 raw ones; the stream grows
        // when needed.
        using var output = new MemoryStream(raw.Length / 2 + 64);
        // The deflate stream must be disposed before the output is copied, because disposing it
        // writes the last compressed block.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// Stored holds the bytes exactly as they go into the file, while RawLength is their length
    /// before compression; the two lengths agree for an uncompressed entry.
    /// </summary>
    private sealed record Entry(string Address, string Name, BundleAssetKind Kind, byte[] Stored, int RawLength, BundleCompression Compression, (string Name, BundleAssetKind Kind)[] SubAssets);
}
