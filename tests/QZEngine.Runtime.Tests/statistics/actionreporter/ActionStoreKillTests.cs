/*
 * Checks that the action store survives the sudden death of its writer. Each round runs the writer
 * process on the same file, kills it soon after its first confirmed write, then reads the file
 * back and compares it with the last count the child printed. The store carries over, so later
 * rounds also test reopening it.
 */
using System.Diagnostics;
using ActionStoreWriter;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Runtime.ActionReporter.ActionDatabase;

namespace QZEngine.Runtime.Tests.ActionReporter;

public sealed class ActionStoreKillTests : DefaultLoggerFixture
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public async Task A_writer_killed_at_random_points_leaves_a_whole_store_holding_every_confirmed_action()
    {
        var store = _folder.Combine("store.bin");
        // The fixed seed repeats the delays of 0 to 24 ms, though the exact point of the kill
        // still varies.
        var random = new Random(27);
        var confirmed = 0;
        for (var round = 0; round < 50; round++)
        {
            var lastWritten = await RunAndKill(store, TimeSpan.FromMilliseconds(random.Next(0, 25)));

            using var adapter = new BinaryListDBAdapter<StoredAction>(store);
            var seqs = ((await adapter.TryDeserialize()) ?? []).Select(a => a.Seq).ToList();
            // Sequence numbers must run from 0 without gaps, repeats or reordering: three stored
            // actions must be 0, 1, 2.
            Assert.Equal(Enumerable.Range(0, seqs.Count), seqs);
            // More may be stored than confirmed, because the kill can fall between a write and its
            // printed line; fewer means a loss.
            Assert.True(seqs.Count >= System.Math.Max(lastWritten, confirmed), $"round {round}: {seqs.Count} stored, {lastWritten} confirmed");
            confirmed = seqs.Count;
        }

        Assert.False(File.Exists(store + ".corrupt"));
    }

    /// <summary>Starts the writer, lets it write for a while after its first confirmed write, kills it; answers its last confirmed count.</summary>
    private static async Task<int> RunAndKill(string store, TimeSpan after)
    {
        var info = new ProcessStartInfo(ChildProcess.DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ActionStoreWriter.dll"));
        info.ArgumentList.Add(store);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
        var last = 0;
        var first = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !e.Data.StartsWith("wrote ", StringComparison.Ordinal)) return;
            // Skips the six characters of the prefix, so "wrote 12" gives 12.
            Volatile.Write(ref last, int.Parse(e.Data.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
            first.TrySetResult();
        };
        child.BeginOutputReadLine();
        try
        {
            await first.Task.WaitAsync(TimeSpan.FromSeconds(30));
            await Task.Delay(after);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // Waits for the exit and the remaining output, so the count is final and the child no
            // longer holds the file.
            await child.WaitForExitAsync();
        }

        return Volatile.Read(ref last);
    }
}
