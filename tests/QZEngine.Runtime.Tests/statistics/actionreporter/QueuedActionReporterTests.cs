/*
 * Runs the queued action reporter against a store file on disk and a recording server. Reported
 * actions wait in memory; StartReporting loads the stored ones and begins delivery, and
 * StopReporting ends it and writes whatever is undelivered. Starting and Stopping are the tasks
 * that tell when each is done, so the tests await Stopping before they read the file through a
 * second adapter.
 */
using ActionStoreWriter;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;
using QZGame.Runtime.ActionReporter;
using QZGame.Runtime.ActionReporter.ActionDatabase;

namespace QZEngine.Runtime.Tests.ActionReporter;

public sealed class QueuedActionReporterTests : DefaultLoggerFixture
{
    private readonly TempFolder _folder = new();
    private readonly RecordingActionServer _server = new();

    private string Store => _folder.Combine("actions/store.bin");

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each call builds a fresh reporter over the same path, which plays the part of a new launch:
    /// only the file and the server's record carry over.
    /// </summary>
    private QueuedActionReporterBase<StoredAction> Reporter(RecordingActionServer? server = null)
    {
        var reporter = new QueuedActionReporterBase<StoredAction>(1, QZServices.GetRequired<IQZLogger>(LoggerKeys.Default));
        reporter.SetUp(new BinaryListDBAdapter<StoredAction>(Store), server ?? _server);
        return reporter;
    }

    private async Task<List<int>> StoredSeqs()
    {
        using var adapter = new BinaryListDBAdapter<StoredAction>(Store);
        return ((await adapter.TryDeserialize()) ?? []).Select(a => a.Seq).ToList();
    }

    [Fact]
    public async Task Actions_are_delivered_once_in_order_across_stops_and_launches()
    {
        var first = Reporter();
        for (var i = 0; i < 3; i++) first.ReportPlayerAction(StoredAction.Of(i));
        // This reporter was never started, so the stop delivers nothing and just writes 0, 1, 2 to
        // the file.
        first.StopReporting();
        await first.Stopping;
        Assert.Equal([0, 1, 2], await StoredSeqs());

        var second = Reporter();
        second.ReportPlayerAction(StoredAction.Of(3));
        second.StartReporting();
        await second.Starting;
        await _server.WaitFor(4);
        second.StopReporting();
        await second.Stopping;
        second.StartReporting();
        await second.Starting;
        second.ReportPlayerAction(StoredAction.Of(4));
        // WaitFor uses up the deliveries it counts, so after the four above this waits for the
        // fifth and not for one already seen.
        await _server.WaitFor(1);
        second.StopReporting();
        await second.Stopping;

        var third = Reporter();
        third.StartReporting();
        await third.Starting;
        third.StopReporting();
        await third.Stopping;

        // Action 3 was in memory before the start loaded 0, 1, 2 behind it, so it goes first. The
        // third launch adds nothing, since the store was left empty.
        Assert.Equal([3, 0, 1, 2, 4], _server.Deliveries);
        Assert.Empty(await StoredSeqs());
        Assert.Contains(Logged, l => l.Text == "database connect success");
        Assert.Contains(Logged, l => l.Text == "reporting loop create success");
        Assert.DoesNotContain(Logged, l => l.Text == "database disconnect failed");
    }

    [Fact]
    public async Task A_refused_action_goes_back_behind_the_waiting_ones_and_is_stored_once()
    {
        _server.RefuseOnce[0] = true;
        var reporter = Reporter();
        reporter.ReportPlayerAction(StoredAction.Of(0));
        reporter.ReportPlayerAction(StoredAction.Of(1));
        reporter.StartReporting();
        // Three deliveries for two actions: 0 is refused, 1 goes through, then 0 is sent again and
        // accepted.
        await _server.WaitFor(3);
        reporter.StopReporting();
        await reporter.Stopping;

        Assert.Equal([0, 1, 0], _server.Deliveries);
        Assert.Empty(await StoredSeqs());
        var store = (MemoryActionDatabase<StoredAction>)reporter.Database!;
        Assert.Empty(store.InFlight);
        Assert.Empty(store.Waiting);
    }

    /// <summary>
    /// With 0 in delivery and 1 waiting, an accepted 0 leaves only 1 to store; a refused 0 goes
    /// behind it, giving 1, 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1 })]
    [InlineData(false, new[] { 1, 0 })]
    public async Task A_stop_during_a_delivery_waits_for_its_outcome_before_writing(bool accepted, int[] stored)
    {
        var hold = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Hold = hold;
        var reporter = Reporter();
        reporter.ReportPlayerAction(StoredAction.Of(0));
        reporter.ReportPlayerAction(StoredAction.Of(1));
        reporter.StartReporting();
        // The delivery must have begun before the stop; otherwise the stop could finish at once
        // with nothing to wait for.
        await _server.HoldReached.Task.WaitAsync(TimeSpan.FromSeconds(10));

        reporter.StopReporting();
        Assert.False(reporter.Stopping.IsCompleted);
        hold.SetResult(accepted);
        await reporter.Stopping.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(stored, await StoredSeqs());
        // Action 1 was not sent, so a stop lets the open delivery finish but starts no further
        // one.
        Assert.Equal([0], _server.Deliveries);
    }

    [Fact]
    public async Task A_damaged_store_fails_the_period_is_set_aside_and_the_next_stop_writes_memory()
    {
        // Bytes that the adapter cannot read as a store. The start must fail on them and not take
        // the file for an empty one.
        _folder.Write("actions/store.bin", [0xDD, 0x00, 0x00, 0x00, 0x05, 0x01]);
        var reporter = Reporter();
        reporter.ReportPlayerAction(StoredAction.Of(7));

        reporter.StartReporting();
        await Assert.ThrowsAnyAsync<Exception>(() => reporter.Starting);
        reporter.StopReporting();
        await reporter.Stopping;

        Assert.Empty(_server.Deliveries);
        Assert.DoesNotContain(Logged, l => l.Text == "database connect success");
        Assert.True(File.Exists(Store + ".corrupt"));
        // The failed start leaves action 7 in memory, and with the damaged file moved to the
        // .corrupt name the stop writes a new, readable store.
        Assert.Equal([7], await StoredSeqs());
    }
}
