/*
 * Reverses the byte order of integers and floating-point values, or hands them back untouched,
 * without checking the host's own order. Because a second reversal undoes the first, the same call
 * serves for converting to big-endian and back.
 */
using System.Buffers.Binary;

namespace QZEngine.Runtime.Net;

/// <summary>Byte-order helpers for a little-endian host; stateless.</summary>
public static class Converter
{
    /// <summary>
    /// The low byte becomes the sign byte, so 1 gives 16777216 and 128 gives int.MinValue.
    /// </summary>
    public static int GetBigEndian(int value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>
    /// 0x1234 gives 0x3412; a short argument binds to the int overload instead and has four bytes
    /// reversed.
    /// </summary>
    public static ushort GetBigEndian(ushort value) => BinaryPrimitives.ReverseEndianness(value);

    public static uint GetBigEndian(uint value) => BinaryPrimitives.ReverseEndianness(value);

    public static long GetBigEndian(long value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>The double whose IEEE 754 bytes are those of <paramref name="value"/> reversed.</summary>
    public static double GetBigEndian(double value) =>
        BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(value)));

    /// <summary>The single whose IEEE 754 bytes are those of <paramref name="value"/> reversed.</summary>
    public static float GetBigEndian(float value) =>
        BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(value)));

    public static int GetLittleEndian(int value) => value;

    public static uint GetLittleEndian(uint value) => value;

    public static ushort GetLittleEndian(ushort value) => value;

    /// <summary>
    /// A float or long argument also binds here and comes back as a double.
    /// </summary>
    public static double GetLittleEndian(double value) => value;

#pragma warning disable IDE1006 // the lower-case name is the contract game code calls
    public static int swapByteOrder(int value) => BinaryPrimitives.ReverseEndianness(value);

    public static long swapByteOrder(long value) => BinaryPrimitives.ReverseEndianness(value);

    public static ushort swapByteOrder(ushort value) => BinaryPrimitives.ReverseEndianness(value);

    public static uint swapByteOrder(uint value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>
    /// A float argument widens first, so eight bytes are reversed, not four.
    /// </summary>
    public static double swapByteOrder(double value) => GetBigEndian(value);
#pragma warning restore IDE1006
}
