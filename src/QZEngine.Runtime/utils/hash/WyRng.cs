using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static WyHash.WyCore;

namespace WyHash;

/// <summary>A small random generator on the wyhash mixing step; one user at a time.</summary>
public sealed class WyRng
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private ulong seed;
#pragma warning restore IDE1006

    public WyRng(ulong seed) => this.seed = seed;

    /// <summary>One step: the state advances by <see cref="WyCore.Prime0"/>, the value is <c>Mum(state ^ Prime1, state)</c>.</summary>
    public ulong NextLong()
    {
        seed += Prime0;
        return Mum(seed ^ Prime1, seed);
    }

    /// <summary>The low 32 bits of one step, as a signed integer.</summary>
    public int Next() => unchecked((int)NextLong());

    /// <summary>Fills the array eight bytes per step, low byte first.</summary>
    public void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        FillBySteps(buffer);
    }

    /// <summary>
    /// Fills the span as the array form does, then overwrites every byte, first to last, with the low byte of
    /// one further step.
    /// </summary>
    public void NextBytes(Span<byte> buffer)
    {
        if (Unsafe.IsNullRef(ref MemoryMarshal.GetReference(buffer))) throw new ArgumentNullException(nameof(buffer));
        FillBySteps(buffer);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)NextLong();
    }

    /// <summary>Writes the low min(8, length - offset) bytes of <paramref name="value"/>, low byte first, from <paramref name="offset"/>.</summary>
    public static void WriteBytes(ulong value, Span<byte> array, int offset)
    {
        var count = System.Math.Min(8, array.Length - offset);
        for (var i = 0; i < count; i++)
        {
            array[offset + i] = (byte)value;
            value >>= 8;
        }
    }

    private void FillBySteps(Span<byte> buffer)
    {
        for (var offset = 0; offset < buffer.Length; offset += 8) WriteBytes(NextLong(), buffer, offset);
    }
}
