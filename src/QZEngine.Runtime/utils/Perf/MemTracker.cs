using Platform.Engine;
using Platform.Profiling;

namespace QZEngine.Runtime.EngineUtils.Perf;

/// <summary>Takes memory snapshots with the engine's memory profiler, one at a time. Main thread only.</summary>
public static class MemTracker
{
    private static Action<string, bool>? s_finishCallback;
    private static readonly Action<string, bool> s_onHeapReceived = OnHeapReceivedSaveOnly;

    /// <summary>
    /// Snapshots managed and native objects into <paramref name="savePath"/>/"MemSnapshot_{local time of day in ms}";
    /// <paramref name="finishCallback"/> (replacing an earlier one still waiting) gets the path and whether it was saved.
    /// </summary>
    public static void TakeSnapshot(string savePath, Action<string, bool>? finishCallback)
    {
        ArgumentNullException.ThrowIfNull(savePath);
        var path = Path.Combine(savePath, "MemSnapshot_" + (long)DateTime.Now.TimeOfDay.TotalMilliseconds);
        s_finishCallback = finishCallback;
        MemorySnapshot.Take(path, s_onHeapReceived, SnapshotCaptureFlags.ManagedObjects | SnapshotCaptureFlags.NativeObjects);
    }

    private static void OnHeapReceivedSaveOnly(string path, bool result)
    {
        Debug.LogError("OnHeapReceivedSaveOnly: [" + path + "] captureResult: " + result);
        var callback = s_finishCallback;
        s_finishCallback = null;
        callback?.Invoke(path, result);
    }

    internal static void ResetForTests() => s_finishCallback = null;
}
