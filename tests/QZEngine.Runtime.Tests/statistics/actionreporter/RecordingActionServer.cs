using System.Collections.Concurrent;
using ActionStoreWriter;
using QZGame.Runtime.ActionReporter;

namespace QZEngine.Runtime.Tests.ActionReporter;

/// <summary>
/// The game code's sink, as a test sink: records every delivery, refuses the sequence numbers it is told to
/// refuse once, and can hold a delivery open until the test releases it.
/// </summary>
public sealed class RecordingActionServer : IActionDataServer<StoredAction>
{
    private readonly SemaphoreSlim _delivered = new(0);

    public ConcurrentQueue<int> Deliveries { get; } = new();

    public ConcurrentDictionary<int, bool> RefuseOnce { get; } = new();

    /// <summary>When set, deliveries wait for it and answer its result.</summary>
    public TaskCompletionSource<bool>? Hold { get; set; }

    /// <summary>Set when a held delivery has begun.</summary>
    public TaskCompletionSource HoldReached { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task<bool> ReportActionData(StoredAction action)
    {
        Deliveries.Enqueue(action.Seq);
        try
        {
            var hold = Hold;
            if (hold is not null)
            {
                HoldReached.TrySetResult();
                return await hold.Task;
            }

            return !RefuseOnce.TryRemove(action.Seq, out _);
        }
        finally
        {
            _delivered.Release();
        }
    }

    /// <summary>Waits for <paramref name="count"/> more deliveries.</summary>
    public async Task WaitFor(int count)
    {
        for (var i = 0; i < count; i++)
            Assert.True(await _delivered.WaitAsync(TimeSpan.FromSeconds(10)), "delivery did not come");
    }
}
