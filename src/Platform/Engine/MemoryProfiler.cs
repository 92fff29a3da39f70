namespace Platform.Engine;

/// <summary>
/// The engine profiler's memory figures in bytes. Managed figures come from the runtime's collector; the
/// graphics driver figure is what the backend reports through <see cref="GraphicsDriverBytes"/> (0 headless).
/// </summary>
public static class MemoryProfiler
{
    private static long s_graphicsDriverBytes;

    /// <summary>Bytes the graphics backend holds for textures and buffers; set by the backend, any thread.</summary>
    public static long GraphicsDriverBytes
    {
        get => Interlocked.Read(ref s_graphicsDriverBytes);
        set => Interlocked.Exchange(ref s_graphicsDriverBytes, value);
    }

    /// <summary>Memory the engine has reserved from the system: the collector's committed bytes and the graphics memory.</summary>
    public static long GetTotalReservedMemory() => GC.GetGCMemoryInfo().TotalCommittedBytes + GraphicsDriverBytes;

    /// <summary>Memory in use: the collector's live bytes and the graphics memory.</summary>
    public static long GetTotalAllocatedMemory() => GC.GetTotalMemory(false) + GraphicsDriverBytes;

    /// <summary>The size of the managed heap including its free parts.</summary>
    public static long GetUsedHeapMemory() => GC.GetGCMemoryInfo().HeapSizeBytes;

    public static long GetAllocatedMemoryForGraphicsDriver() => GraphicsDriverBytes;

    /// <summary>The managed heap's reserved size.</summary>
    public static long GetManagedHeapSize() => GC.GetGCMemoryInfo().TotalCommittedBytes;

    /// <summary>The managed heap's used size.</summary>
    public static long GetManagedUsedSize() => GC.GetTotalMemory(false);

    internal static void Reset() => GraphicsDriverBytes = 0;
}
