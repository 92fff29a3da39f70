using Platform.Tasks;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils.AlgoUtils.AsyncQueue;

namespace QZBench.Queues;

/// <summary>
/// 10,000 requests of trivial work through one queue, answered and read: time and bytes are per item and
/// include the item's own objects (the item, and when awaited its completion source). "Direct" runs the same
/// items without a queue, awaited as the queue awaits them, so a queue row minus its direct row is what the
/// queue itself costs per request. "finishes in begin" work ends inside the Update that begins it; "next frame" work
/// ends in a later frame, ten running at a time. "all at once" makes all 10,000 requests before the first
/// Update; "per frame" makes 100 per frame, as a loader does, so the pooled request state is reused.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class AsyncQueueBenchmarks
{
    private const int Items = 10_000;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ItemsPerSecondColumn());
    }

    private readonly ValueTask<bool>[] _answers = new ValueTask<bool>[Items];
    private TrivialInfo[] _infos = null!;
    private AsyncQueue<TrivialItem> _queue = null!;
    private AsyncUniqueQueue<TrivialItem> _unique = null!;

    [GlobalSetup]
    public void Setup()
    {
        _infos = new TrivialInfo[Items];
        for (var i = 0; i < Items; i++) _infos[i] = new TrivialInfo("bundle_" + i);
        _queue = new AsyncQueue<TrivialItem>(null, null);
        _unique = new AsyncUniqueQueue<TrivialItem>(null, null);
        TrivialItem.Deferred = false;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Items)]
    public int Direct_without_queue()
    {
        var done = 0;
        for (var i = 0; i < Items; i++)
        {
            var item = new TrivialItem();
            item.Init<object>(_infos[i], CancellationToken.None);
            if (TaskReads.ReadCompleted(item.BeginProcess(null))) done++;
        }
        return done;
    }

    [Benchmark(OperationsPerInvoke = Items)]
    public int Direct_without_queue_next_frame_per_frame()
    {
        TrivialItem.Deferred = true;
        var done = 0;
        var work = new ValueTask<bool>[100];
        var waits = new Task[100];
        for (var first = 0; first < Items; first += 100)
        {
            for (var i = 0; i < 100; i++)
            {
                var item = new TrivialItem();
                item.Init<object>(_infos[first + i], CancellationToken.None);
                waits[i] = item.WaitDone;
                work[i] = item.BeginProcess(null);
            }
            TrivialItem.CompleteDeferred();
            for (var i = 0; i < 100; i++)
            {
                if (TaskReads.ReadCompleted(work[i]) && waits[i].IsCompletedSuccessfully) done++;
                work[i] = default;
            }
        }
        TrivialItem.Deferred = false;
        return done;
    }

    [Benchmark(OperationsPerInvoke = Items)]
    public int AsyncQueue_finishes_in_begin_all_at_once() => Run(_queue, deferred: false, perFrame: Items);

    [Benchmark(OperationsPerInvoke = Items)]
    public int AsyncQueue_next_frame_all_at_once() => Run(_queue, deferred: true, perFrame: Items);

    [Benchmark(OperationsPerInvoke = Items)]
    public int AsyncQueue_finishes_in_begin_per_frame() => Run(_queue, deferred: false, perFrame: 100);

    [Benchmark(OperationsPerInvoke = Items)]
    public int AsyncQueue_next_frame_per_frame() => Run(_queue, deferred: true, perFrame: 100);

    [Benchmark(OperationsPerInvoke = Items)]
    public int AsyncUniqueQueue_finishes_in_begin_all_at_once() => Run(_unique, deferred: false, perFrame: Items);

    [Benchmark(OperationsPerInvoke = Items)]
    public int AsyncUniqueQueue_next_frame_per_frame() => Run(_unique, deferred: true, perFrame: 100);

    private int Run(AsyncQueue<TrivialItem> queue, bool deferred, int perFrame)
    {
        TrivialItem.Deferred = deferred;
        var done = 0;
        for (var first = 0; first < Items; first += perFrame)
        {
            var end = Math.Min(Items, first + perFrame);
            for (var i = first; i < end; i++) _answers[i] = queue.Enqueue(_infos[i], CancellationToken.None, Priority.Normal, isAsync: true);
            while (queue.WaitingCount > 0 || queue.CurrentProcessCount > 0)
            {
                queue.Update();
                TrivialItem.CompleteDeferred();
            }
            for (var i = first; i < end; i++)
            {
                if (TaskReads.ReadCompleted(_answers[i])) done++;
                _answers[i] = default;
            }
        }
        TrivialItem.Deferred = false;
        if (done != Items) throw new InvalidOperationException("requests were not answered");
        return done;
    }
}
