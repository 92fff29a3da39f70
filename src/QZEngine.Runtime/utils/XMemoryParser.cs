using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// A typed read-only view over a block of <typeparamref name="T"/> records: a pinned byte array it keeps, or
/// memory the caller owns and keeps alive. Each read copies one record (host byte order). Disposing releases the
/// pin and empties the view. One thread at a time.
/// </summary>
public sealed unsafe class XMemoryParser<T> : IDisposable where T : unmanaged
{
    private GCHandle _sourceBytesHandle;

    /// <summary>A view of the first <paramref name="maxCount"/> records of <paramref name="bytes"/>, pinned until disposed.</summary>
    public XMemoryParser(byte[] bytes, int maxCount)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(maxCount);
        // A count past the array would read memory that is not the block's.
        if ((long)maxCount * sizeof(T) > bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(maxCount), maxCount, "The array holds only " + bytes.Length / sizeof(T) + " records.");
        SourceBytes = bytes;
        _sourceBytesHandle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        SourceBytesPtr = _sourceBytesHandle.AddrOfPinnedObject();
        MaxCount = maxCount;
    }

    /// <summary>A view of <paramref name="maxCount"/> records at <paramref name="pointer"/>; the caller keeps that memory alive and unchanged in place.</summary>
    public XMemoryParser(IntPtr pointer, int maxCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxCount);
        if (pointer == IntPtr.Zero && maxCount > 0) throw new ArgumentNullException(nameof(pointer));
        SourceBytesPtr = pointer;
        MaxCount = maxCount;
    }

    ~XMemoryParser() => Release();

    /// <summary>The array the view was made from, or null for a view over caller memory.</summary>
    public byte[]? SourceBytes { get; private set; }

    /// <summary>The pin that keeps <see cref="SourceBytes"/> in place while the view lives.</summary>
    public GCHandle SourceBytesHandle => _sourceBytesHandle;

    /// <summary>Address of the first record.</summary>
    public IntPtr SourceBytesPtr { get; private set; }

    /// <summary>Number of records in the block; 0 once disposed.</summary>
    public int MaxCount { get; private set; }

    /// <summary>A copy of the record at <paramref name="index"/>; an index outside [0, <see cref="MaxCount"/>) fails the assertion.</summary>
    public T this[int index]
    {
        get
        {
            Debugger.Assert((uint)index < (uint)MaxCount);
            return Unsafe.ReadUnaligned<T>((byte*)SourceBytesPtr + (nint)index * sizeof(T));
        }
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        MaxCount = 0;
        SourceBytesPtr = IntPtr.Zero;
        SourceBytes = null;
        if (_sourceBytesHandle.IsAllocated) _sourceBytesHandle.Free();
    }
}
