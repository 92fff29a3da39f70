using QZEngine.Runtime.Meta;
using QZGame.Runtime.ActionReporter.ActionDatabase;

namespace QZGame.Runtime.ActionReporter;

/// <summary>
/// Delivers queued actions through the game code's sink, at most one per loop interval, on thread-pool threads
/// with a timer-based wait. A refused or failing delivery puts the action back at the end of the queue. A stop
/// waits for the delivery under way to settle before it writes the store, so every action ends up either
/// delivered or in the file, never both. <see cref="SetUp"/>, <see cref="StartReporting"/> and
/// <see cref="StopReporting"/> belong to one thread; <see cref="ReportPlayerAction"/> is safe from any thread.
/// </summary>
public class QueuedActionReporterBase<TAction> : IActionReporter<TAction> where TAction : notnull, IPlayerAction
{
    private IActionDatabase<TAction>? _database;
    private Period? _cts;
    private IActionDataServer<TAction>? _server;
    private readonly int _loopInterval;
    private readonly IQZLogger _logger;
    private Task _stopping = Task.CompletedTask;

    /// <summary>Keeps the interval (milliseconds between two loop steps) and the logger; starts nothing.</summary>
    public QueuedActionReporterBase(int loopInterval, IQZLogger logger)
    {
        _loopInterval = loopInterval;
        _logger = logger;
    }

    /// <summary>The start routine of the current or last period; for tests.</summary>
    internal Task Starting { get; private set; } = Task.CompletedTask;

    /// <summary>The stop routine of the last stop; for tests.</summary>
    internal Task Stopping => _stopping;

    /// <summary>The store; for tests.</summary>
    internal IActionDatabase<TAction>? Database => _database;

    /// <summary>Builds the in-memory store over <paramref name="adapter"/>; comes before every other call.</summary>
    public void SetUp(IMemoryDatabaseAdapter<TAction> adapter, IActionDataServer<TAction> dataServer)
    {
        _database = new MemoryActionDatabase<TAction>(adapter);
        _server = dataServer;
    }

    /// <inheritdoc />
    public void ReportPlayerAction(TAction action) => Store.SavePlayerAction(action);

    /// <summary>Starts a period; a period still running is stopped first (without writing), so one loop runs at a time.</summary>
    public void StartReporting()
    {
        _cts?.Source.Cancel();
        var period = new Period(new CancellationTokenSource());
        _cts = period;
        period.Start = Starting = StartReportingAsync(period, _stopping);
    }

    /// <inheritdoc />
    public void StopReporting()
    {
        var period = _cts;
        _cts = null;
        period?.Source.Cancel();
        _stopping = StopReportingAsync(period);
    }

    private IActionDatabase<TAction> Store => _database ?? throw new InvalidOperationException("SetUp comes before every other call");

    private async Task StartReportingAsync(Period period, Task previousStop)
    {
        try
        {
            // A start right after a stop reads the store only once that stop has written it.
            await Settle(previousStop).ConfigureAwait(false);
            if (period.Source.IsCancellationRequested) return;
            await Store.Connect(period.Source.Token).ConfigureAwait(false);
            _logger.Info("database connect success");
            period.Loop = Task.Run(() => ReportingLoop(period.Source.Token));
            _logger.Info("reporting loop create success");
        }
        catch (OperationCanceledException) when (period.Source.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _logger.LogException(e);
            throw;
        }
    }

    private async Task ReportingLoop(CancellationToken token)
    {
        var store = Store;
        var server = _server!;
        while (!token.IsCancellationRequested)
        {
            if (store.GetUnreportedPlayerAction(out var action))
            {
                try
                {
                    var accepted = await server.ReportActionData(action).ConfigureAwait(false);
                    store.MarkPlayerActionAsReported(action);
                    if (!accepted) store.SavePlayerAction(action);
                }
                catch (Exception e)
                {
                    _logger.Error("Reporting error: {0}", e.Message);
                    store.MarkPlayerActionAsReported(action);
                    store.SavePlayerAction(action);
                }
            }

            try
            {
                await Task.Delay(_loopInterval, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task StopReportingAsync(Period? period)
    {
        try
        {
            if (period is not null)
            {
                await Settle(period.Start).ConfigureAwait(false);
                await Settle(period.Loop).ConfigureAwait(false);
                period.Source.Dispose();
            }

            if (await Store.Disconnect().ConfigureAwait(false)) _logger.Info("database disconnect success");
            else _logger.Error("database disconnect failed");
        }
        catch (Exception e)
        {
            _logger.Error("database disconnect failed");
            _logger.LogException(e);
            throw;
        }
    }

    /// <summary>Waits for a routine whose own failure was logged where it happened.</summary>
    private static async Task Settle(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Logged by the routine itself; the next step goes on regardless.
        }
    }

    /// <summary>One reporting period: its cancellation source, its start routine and its loop.</summary>
    private sealed class Period(CancellationTokenSource source)
    {
        public CancellationTokenSource Source { get; } = source;

        public Task Start { get; set; } = Task.CompletedTask;

        public Task Loop { get; set; } = Task.CompletedTask;
    }
}
