using System.Diagnostics;
using Platform.Engine;
using EngineDebug = Platform.Engine.Debug;

namespace QZGame.Runtime.App.HotUpdate;

public static partial class Util
{
    /// <summary>Forces a full collection and logs "MonoGc! use {ms} ms" on the normal channel.</summary>
    public static void ManagedGc()
    {
        var start = Stopwatch.GetTimestamp();
        GC.Collect();
        EngineDebug.Log("MonoGc! use " + Stopwatch.GetElapsedTime(start).TotalMilliseconds + " ms");
    }

    /// <summary>Starts unloading the assets nothing references and logs "ResourcesUnloadUnusedAssets! use {ms} ms" for the call.</summary>
    public static void ResourcesUnloadUnusedAssets()
    {
        var start = Stopwatch.GetTimestamp();
        _ = Resources.UnloadUnusedAssets();
        EngineDebug.Log("ResourcesUnloadUnusedAssets! use " + Stopwatch.GetElapsedTime(start).TotalMilliseconds + " ms");
    }

    public static double GetManagedHeapSize() => MemoryProfiler.GetManagedHeapSize();

    public static double GetManagedUsedSize() => MemoryProfiler.GetManagedUsedSize();

    public static double GetTotalReservedMemory() => MemoryProfiler.GetTotalReservedMemory();

    public static double GetTotalAllocatedMemory() => MemoryProfiler.GetTotalAllocatedMemory();

    public static double GetUsedHeapMemory() => MemoryProfiler.GetUsedHeapMemory();

    public static double GetAllocatedMemoryForGraphicsDriver() => MemoryProfiler.GetAllocatedMemoryForGraphicsDriver();

    /// <summary>The managed runtime's allocated total, without forcing a collection.</summary>
    public static double GetManagedTotalMemory() => GC.GetTotalMemory(false);
}
