namespace Platform.Bundles;

/// <summary>
/// Layout of our bundle file (little-endian). Every offset is relative to the header's first byte, so any
/// prefix may stand in front of it.
/// <code>
/// header:  magic "QZBF" | u16 format version | u16 flags | u16 n | n bytes engine version (UTF-8)
///          | u32 table offset | u32 table length | u32 table CRC-32
/// table:   str bundle name | u32 asset count | per asset: str address | str name | u8 kind
///          | u64 payload offset | u32 stored length | u32 raw length | u8 compression | u32 CRC-32 of stored bytes
///          | u16 sub-asset count | per sub-asset: str name | u8 kind
/// str:     u16 byte count | UTF-8 bytes
/// </code>
/// </summary>
public static class BundleFormat
{
    /// <summary>The first four bytes of the header.</summary>
    public static ReadOnlySpan<byte> Magic => "QZBF"u8;

    /// <summary>The format version written and read.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes of the header before the engine version text.</summary>
    internal const int FixedHeadLength = 10;

    /// <summary>Bytes of the header after the engine version text.</summary>
    internal const int FixedTailLength = 12;

    /// <summary>Upper bound on a table, against a damaged length field.</summary>
    internal const int MaxTableLength = 64 * 1024 * 1024;

    /// <summary>Upper bound on one payload's raw size, against a damaged length field.</summary>
    internal const int MaxPayloadLength = 512 * 1024 * 1024;

    /// <summary>
    /// Most raw bytes that deflate can make of one stored byte (its longest match, 258 bytes, costs at least
    /// two bits), plus <see cref="MaxInflateSlack"/>: a declared raw length beyond that cannot be true.
    /// </summary>
    internal const int MaxInflateRatio = 1032;

    /// <summary>Raw bytes allowed beyond <see cref="MaxInflateRatio"/> times the stored length.</summary>
    internal const int MaxInflateSlack = 1024;

    /// <summary>The raw length a payload of <paramref name="stored"/> stored bytes can hold at most.</summary>
    internal static ulong MaxRawLength(uint stored, BundleCompression compression) =>
        compression == BundleCompression.None ? stored : (ulong)stored * MaxInflateRatio + MaxInflateSlack;
}
