/*
 * Checks that a memory snapshot ends in a file, a console line and one callback carrying the path
 * and the outcome. A request completes while frames run, so each test asks for a snapshot,
 * advances frames until the result shows, and then looks at it.
 */
using Platform.Engine;
using QZEngine.Runtime.EngineUtils.Perf;
using QZEngine.Runtime.Tests.Platform;

namespace QZEngine.Runtime.Tests.Utils.Perf;

public sealed class MemTrackerTests : EngineServicesFixture
{
    [Fact]
    public void A_snapshot_is_saved_reported_on_the_console_and_given_to_the_callback_once()
    {
        var folder = Path.Combine(Root, "snapshots");
        var calls = new List<(string Path, bool Ok)>();
        MemTracker.TakeSnapshot(folder, (path, ok) => calls.Add((path, ok)));

        FramesUntil(() => calls.Count > 0);
        // Extra frames give a repeated callback the chance to appear before Single checks for
        // exactly one.
        Frames(3);

        var (file, saved) = Assert.Single(calls);
        Assert.True(saved);
        Assert.Equal(folder, Path.GetDirectoryName(file));
        Assert.Matches(@"^MemSnapshot_\d+$", Path.GetFileName(file));
        Assert.Contains("managed_heap_bytes:", File.ReadAllText(file), StringComparison.Ordinal);
        // The line is logged at error level even though the capture succeeded.
        Assert.Contains(Messages, m => m.Type == LogType.Error && m.Message == "OnHeapReceivedSaveOnly: [" + file + "] captureResult: True");
    }

    [Fact]
    public void A_snapshot_that_cannot_be_written_reports_false()
    {
        // A plain file sits where the folder should be, so nothing can be written below it and the
        // failure path runs.
        var blocker = Path.Combine(Root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        bool? result = null;
        MemTracker.TakeSnapshot(blocker, (_, ok) => result = ok);

        FramesUntil(() => result is not null);

        Assert.False(result);
        Assert.Contains(Messages, m => m.Message.EndsWith("captureResult: False", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_snapshot_replaces_the_waiting_callback()
    {
        var folder = Path.Combine(Root, "snapshots");
        var first = 0;
        var second = 0;
        MemTracker.TakeSnapshot(folder, (_, _) => first++);
        MemTracker.TakeSnapshot(folder, (_, _) => second++);

        // Waiting on the callbacks would not show that both captures ended, since the first one is
        // dropped. The two console lines do: both snapshots complete, but the single waiting
        // callback is the later one.
        FramesUntil(() => Messages.Count(m => m.Message.StartsWith("OnHeapReceivedSaveOnly", StringComparison.Ordinal)) == 2);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }
}
