/*
 * Converts textures and manifests to and from their raw payload bytes, and supplies the string
 * form that the bundle table uses too. Encoders write through a BinaryWriter, and decoders read
 * the same fields in the same order through SpanReader, so a layout change has to be made on both
 * sides. Decoders compare sizes and counts with the bytes at hand before allocating, report bad
 * data as InvalidDataException and end by requiring that nothing is left over. The reader carries
 * its own position, so helpers must receive it by reference.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Bundles;

/// <summary>Encoding of the raw (uncompressed) payload of each asset kind, and of the little-endian strings.</summary>
internal static class BundlePayloadCodec
{
    // Bytes of a sprite with an empty name: the text length and seven numbers.
    private const int MinSpriteLength = 2 + 7 * 4;

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters: "é" has a length of 2 and takes 4
    /// bytes in all.
    /// </summary>
    public static void WriteString(BinaryWriter writer, string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        // Cutting 32 characters for the message cannot run out of range: a char yields at most 3
        // UTF-8 bytes, so text this long has over 21,000 of them.
        if (bytes.Length > ushort.MaxValue) throw new ArgumentException("text longer than 65535 UTF-8 bytes: " + value[..32] + "...");
        writer.Write((ushort)bytes.Length);
        writer.Write(bytes);
    }

    public static byte[] EncodeTexture(BundleTextureData texture)
    {
        // A size estimate that saves regrowth: a sprite takes 30 bytes plus its name, so 48 leaves
        // 18 for the name. Longer names just make the stream grow.
        using var stream = new MemoryStream(16 + texture.Rgba.Length + texture.Sprites.Count * 48);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(texture.Width);
        writer.Write(texture.Height);
        // No length is written for the pixels. The decoder derives it as width * height * 4, so
        // the array must have that length or the fields after it are misread.
        writer.Write(texture.Rgba);
        writer.Write((ushort)texture.Sprites.Count);
        foreach (var sprite in texture.Sprites)
        {
            WriteString(writer, sprite.Name);
            writer.Write(sprite.X);
            writer.Write(sprite.Y);
            writer.Write(sprite.Width);
            writer.Write(sprite.Height);
            writer.Write(sprite.PivotX);
            writer.Write(sprite.PivotY);
            writer.Write(sprite.PixelsPerUnit);
        }

        writer.Flush();
        return stream.ToArray();
    }

    public static BundleTextureData DecodeTexture(ReadOnlySpan<byte> payload)
    {
        var reader = new SpanReader(payload);
        var width = reader.ReadInt32();
        var height = reader.ReadInt32();
        // The product is computed as long because, for example, 65536 x 65536 x 4 would wrap to 0
        // as an int and pass the limit.
        if (width <= 0 || height <= 0 || (long)width * height * 4 > BundleFormat.MaxPayloadLength)
            throw new InvalidDataException($"texture size {width}x{height} is out of range");
        var rgba = reader.ReadBytes(width * height * 4).ToArray();
        int count = reader.ReadUInt16();
        // Rejects a damaged count before the array is allocated: 65 remaining bytes can hold at
        // most 2 sprites of 30 bytes or more.
        if (count > reader.Remaining / MinSpriteLength) throw new InvalidDataException("sprite count is out of range");
        var sprites = new BundleSpriteDefinition[count];
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            // Arguments are evaluated from left to right, so these reads take the numbers in the
            // order EncodeTexture wrote them.
            sprites[i] = new BundleSpriteDefinition(name, reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(),
                reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            var s = sprites[i];
            // Must come before the rectangle test, because comparisons with NaN are false and a
            // NaN would slip through there. The pivot only has to be finite, so it may lie outside
            // the sprite.
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Width) || !float.IsFinite(s.Height) ||
                !float.IsFinite(s.PivotX) || !float.IsFinite(s.PivotY) || !float.IsFinite(s.PixelsPerUnit) || s.PixelsPerUnit <= 0)
                throw new InvalidDataException($"sprite '{name}' has a rectangle, pivot or pixels per unit that is not a finite number (or pixels per unit not above 0)");
            // Touching the edge is allowed: in a texture 64 wide, X 48 with Width 16 passes and X
            // 49 does not.
            if (s.X < 0 || s.Y < 0 || s.Width <= 0 || s.Height <= 0 || s.X + s.Width > width || s.Y + s.Height > height)
                throw new InvalidDataException($"sprite '{name}' lies outside its {width}x{height} texture");
        }

        reader.ExpectEnd();
        return new BundleTextureData(width, height, rgba, sprites);
    }

    public static byte[] EncodeManifest(IReadOnlyList<BundleManifestEntry> entries)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(entries.Count);
        foreach (var entry in entries)
        {
            WriteString(writer, entry.BundleName);
            WriteList(writer, entry.DirectDependencies);
            WriteList(writer, entry.AllDependencies);
        }

        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Reverses EncodeManifest. Four zero bytes are a valid manifest without bundles and give an
    /// empty list.
    /// </summary>
    public static List<BundleManifestEntry> DecodeManifest(ReadOnlySpan<byte> payload)
    {
        var reader = new SpanReader(payload);
        var count = reader.ReadInt32();
        // An entry holds at least a text length and two list counts.
        if (count < 0 || count > reader.Remaining / 10) throw new InvalidDataException("manifest bundle count is out of range");
        var entries = new List<BundleManifestEntry>(count);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var direct = ReadList(ref reader);
            var all = ReadList(ref reader);
            entries.Add(new BundleManifestEntry(name, direct, all));
        }

        reader.ExpectEnd();
        return entries;
    }

    /// <summary>
    /// The count takes four bytes, so an empty list is four zero bytes.
    /// </summary>
    private static void WriteList(BinaryWriter writer, IReadOnlyList<string> list)
    {
        writer.Write(list.Count);
        foreach (var item in list) WriteString(writer, item);
    }

    /// <summary>
    /// The reader is a struct and is passed by reference; with a copy, the caller's position would
    /// stay put and it would read the list again as the next field.
    /// </summary>
    private static string[] ReadList(ref SpanReader reader)
    {
        var count = reader.ReadInt32();
        // Each text needs at least its 2-byte length, so 9 remaining bytes allow no more than 4
        // items.
        if (count < 0 || count > reader.Remaining / 2) throw new InvalidDataException("manifest list length is out of range");
        var list = new string[count];
        for (var i = 0; i < count; i++) list[i] = reader.ReadString();
        return list;
    }

    /// <summary>Bounds-checked little-endian reader over a span; a short read is <see cref="InvalidDataException"/>.</summary>
    public ref struct SpanReader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _position;

        public SpanReader(ReadOnlySpan<byte> data)
        {
            _data = data;
            _position = 0;
        }

        /// <summary>
        /// The archive writer also uses this to work out where in the table the reader stands.
        /// </summary>
        public readonly int Remaining => _data.Length - _position;

        /// <summary>
        /// The other reads all go through here, so this is the one bounds check. The result is a
        /// view of the source, not a copy, and a failed read leaves the position unchanged.
        /// </summary>
        public ReadOnlySpan<byte> ReadBytes(int count)
        {
            // Comparing with what remains, rather than adding count to the position, keeps a huge
            // count from overflowing.
            if (count < 0 || count > Remaining) throw new InvalidDataException("unexpected end of data");
            var slice = _data.Slice(_position, count);
            _position += count;
            return slice;
        }

        public byte ReadByte() => ReadBytes(1)[0];

        public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(ReadBytes(2));

        public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(ReadBytes(4));

        public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(ReadBytes(4));

        public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(ReadBytes(8));

        public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(ReadBytes(4));

        public string ReadString()
        {
            int length = ReadUInt16();
            try
            {
                // The second argument makes invalid bytes throw instead of turning into
                // replacement characters; the catch then converts that to the exception type used
                // for other bad data.
                return new UTF8Encoding(false, true).GetString(ReadBytes(length));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("a text is not valid UTF-8");
            }
        }

        /// <summary>
        /// Leftover bytes mean that the payload does not have the layout just read, even though
        /// each field was readable.
        /// </summary>
        public readonly void ExpectEnd()
        {
            if (Remaining != 0) throw new InvalidDataException($"{Remaining} unexpected bytes after the data");
        }
    }
}
