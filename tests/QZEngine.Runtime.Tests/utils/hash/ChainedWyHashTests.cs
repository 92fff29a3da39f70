/*
 * Checks that ChainedWyHash gives the same chained hash however its input is cut into Append
 * calls.
 */
using WyHash;

namespace QZEngine.Runtime.Tests.Utils.Hash;

public sealed class ChainedWyHashTests
{
    /// <summary>
    /// Piece sizes fall below, at and above the 65536-byte block, so block borders land inside and
    /// between calls. Length 0 makes no Append call.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(31, 7)]
    [InlineData(65536, 65536)]
    [InlineData(3 * 65536 + 5, 1)]
    [InlineData(3 * 65536 + 5, 1000)]
    [InlineData(3 * 65536 + 5, 65535)]
    [InlineData(3 * 65536 + 5, 65537)]
    [InlineData(3 * 65536 + 5, 200_000)]
    public void Bytes_fed_in_pieces_hash_like_the_chained_file_form(int length, int piece)
    {
        var bytes = WyHashReference.RandomBytes(length, seed: length + piece);
        using var hash = new ChainedWyHash();
        for (var start = 0; start < length; start += piece) hash.Append(bytes.AsSpan(start, System.Math.Min(piece, length - start)));

        Assert.Equal(WyHashReference.Chained(bytes), hash.Current());
        Assert.Equal((ulong)length, hash.Length);
    }
}
