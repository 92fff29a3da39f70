using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace WyHash;

/// <summary>The primes and the mixing and load primitives of the 64-bit wyhash. All loads are little-endian and unaligned.</summary>
public static class WyCore
{
    public const ulong Prime0 = 0xa0761d6478bd642f;
    public const ulong Prime1 = 0xe7037ed1a0b428db;
    public const ulong Prime2 = 0x8ebc6af09c88c6e3;
    public const ulong Prime3 = 0x589965cc75374cc3;
    public const ulong Prime4 = 0x1d8e4e27c47d124f;
    public const ulong Prime5 = 0xeb44accab455d165;

    /// <summary>The high 64 bits XOR the low 64 bits of the full 128-bit product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mum(ulong x, ulong y)
    {
        // The high half alone and a plain multiply for the low half keep both in registers; the two-output
        // forms spill the low half through the stack, which lengthens the hash's serial chain.
        if (Bmi2.X64.IsSupported) return Bmi2.X64.MultiplyNoFlags(x, y) ^ (x * y);
        var high = System.Math.BigMul(x, y, out var low);
        return high ^ low;
    }

    /// <summary>The 128-bit product as (high 64 bits, low 64 bits).</summary>
    public static (ulong High, ulong Low) Multiply64(ulong x, ulong y)
    {
        var high = System.Math.BigMul(x, y, out var low);
        return (high, low);
    }

    public static ulong Read8(ReadOnlySpan<byte> ptr, int index) => ptr[index];

    public static ulong Read16(ReadOnlySpan<byte> ptr, int start) => BinaryPrimitives.ReadUInt16LittleEndian(ptr[start..]);

    public static ulong Read32(ReadOnlySpan<byte> ptr, int start) => BinaryPrimitives.ReadUInt32LittleEndian(ptr[start..]);

    public static ulong Read64(ReadOnlySpan<byte> ptr, int start) => BinaryPrimitives.ReadUInt64LittleEndian(ptr[start..]);

    /// <summary>Two little-endian 32-bit words, the one at <paramref name="start"/> as the high half.</summary>
    public static ulong Read64Swapped(ReadOnlySpan<byte> ptr, int start) => BitOperations.RotateLeft(Read64(ptr, start), 32);

    // Unchecked loads for the hash loop; the caller guarantees the bytes exist.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Load8(ref byte p, nint offset) => Unsafe.Add(ref p, offset);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Load16(ref byte p, nint offset)
    {
        var v = Unsafe.ReadUnaligned<ushort>(ref Unsafe.Add(ref p, offset));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Load32(ref byte p, nint offset)
    {
        var v = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref p, offset));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Load64(ref byte p, nint offset)
    {
        var v = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref p, offset));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Load64Swapped(ref byte p, nint offset) => BitOperations.RotateLeft(Load64(ref p, offset), 32);

    /// <summary>The tail value of the <paramref name="k"/> (1 to 8) bytes at <paramref name="offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Tail(ref byte p, nint offset, int k) => k switch
    {
        1 => Load8(ref p, offset),
        2 => Load16(ref p, offset),
        3 => (Load16(ref p, offset) << 8) | Load8(ref p, offset + 2),
        4 => Load32(ref p, offset),
        5 => (Load32(ref p, offset) << 8) | Load8(ref p, offset + 4),
        6 => (Load32(ref p, offset) << 16) | Load16(ref p, offset + 4),
        7 => (Load32(ref p, offset) << 24) | (Load16(ref p, offset + 4) << 8) | Load8(ref p, offset + 6),
        _ => Load64Swapped(ref p, offset),
    };
}
