/*
 * Splits a snapshot across threads so that the caller pays only for gathering the numbers. Take
 * checks its arguments and has Describe build the whole text on the calling thread, then a pool
 * thread runs Write, and the result is posted through MainThreadContext to the callback. No state
 * is shared between calls; each stage hands the next its values in a tuple.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Tasks;

namespace Platform.Profiling;

/// <summary>
/// The memory profiler's snapshots: the process's memory (collector heaps, generations, graphics memory,
/// working set) as text in a file. The file is written on a pool thread; the finish callback runs on the main
/// thread in a later frame with the path and whether the snapshot was saved.
/// </summary>
public static class MemorySnapshot
{
    public static void Take(string path, Action<string, bool> finishCallback, SnapshotCaptureFlags captureFlags)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(finishCallback);
        // Built before queuing, so the figures belong to the moment of the call, not to when the
        // pool thread gets to run.
        var text = Describe(captureFlags);
        ThreadPool.QueueUserWorkItem(static state =>
        {
            var (path, text, callback) = state;
            var saved = Write(path, text);
            MainThreadContext.Instance.Post(static s =>
            {
                // The unboxing cast must name exactly the tuple type posted below; changing one
                // without the other compiles but throws here.
                var (p, ok, cb) = ((string, bool, Action<string, bool>))s!;
                cb(p, ok);
            }, (path, saved, callback));
        }, (path, text, finishCallback), preferLocal: false);
    }

    private static bool Write(string path, string text)
    {
        try
        {
            // The full path gives a bare file name such as "a.txt" the current directory as its
            // folder; a root path yields null.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static string Describe(SnapshotCaptureFlags flags)
    {
        // These figures date from the last collection, whereas GetTotalMemory(false) below reads
        // the present heap without forcing one, so the two can differ.
        var info = GC.GetGCMemoryInfo();
        using var process = Process.GetCurrentProcess();
        var text = new StringBuilder(512);
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"captured: {DateTime.UtcNow:O}\n");
        text.Append(c, $"flags: {flags}\n");
        text.Append(c, $"managed_heap_bytes: {GC.GetTotalMemory(false)}\n");
        text.Append(c, $"allocated_bytes_total: {GC.GetTotalAllocatedBytes()}\n");
        text.Append(c, $"heap_size_bytes: {info.HeapSizeBytes}\n");
        text.Append(c, $"fragmented_bytes: {info.FragmentedBytes}\n");
        text.Append(c, $"committed_bytes: {info.TotalCommittedBytes}\n");
        // A collection of an older generation also counts for the younger ones, so gen0 is at
        // least gen1.
        for (var g = 0; g <= GC.MaxGeneration; g++) text.Append(c, $"gen{g}_collections: {GC.CollectionCount(g)}\n");
        text.Append(c, $"graphics_driver_bytes: {Engine.MemoryProfiler.GraphicsDriverBytes}\n");
        text.Append(c, $"working_set_bytes: {process.WorkingSet64}\n");
        text.Append(c, $"private_bytes: {process.PrivateMemorySize64}\n");
        return text.ToString();
    }
}
