/*
 * Compares renting and returning a pooled object with allocating a new one, on one thread and on
 * eight. All four benchmarks run the same loop and the same Touch call, so they differ in how the
 * object is obtained and given up. The pool is filled in setup and is shared by the threads, while
 * each object is used by one thread between Get and Return.
 */
using BenchmarkDotNet.Attributes;
using QZEngine.Runtime.Meta;

namespace QZBench.Services;

/// <summary>
/// Get plus return of a pooled object on the shared lock-free pool, on one thread and on eight at once,
/// beside a plain <c>new</c> of the same object. Results are per operation.
/// </summary>
[MemoryDiagnoser]
public class ReferencePoolBenchmark
{
    private const int OpsPerThread = 100_000;
    private const int Threads = 8;

    private IReferencePool<PooledPayload> _pool = null!;
    /// <summary>
    /// Storing each new object in a field keeps it reachable, so the allocation cannot be optimised
    /// away.
    /// </summary>
    private PooledPayload? _sink;

    [GlobalSetup]
    public void Setup()
    {
        _pool = ((IReferencePoolService)new ReferencePoolService()).GetPool<PooledPayload>();
        // Stocks the pool before measuring, in proportion to the machine: 8 processors give a
        // count of 16.
        _pool.Add(Environment.ProcessorCount * 2);
    }

    [GlobalCleanup]
    public void Cleanup() => ReferenceCache.ClearAllReference();

    [Benchmark(Baseline = true, OperationsPerInvoke = OpsPerThread)]
    public void New_single_thread()
    {
        for (var i = 0; i < OpsPerThread; i++)
        {
            var item = new PooledPayload();
            item.Touch(i);
            _sink = item;
        }
    }

    [Benchmark(OperationsPerInvoke = OpsPerThread)]
    public void Pool_get_return_single_thread()
    {
        var pool = _pool;
        for (var i = 0; i < OpsPerThread; i++)
        {
            var item = pool.Get();
            item.Touch(i);
            pool.Return(item);
        }
    }

    /// <summary>
    /// One run does 8 x 100,000 = 800,000 operations, and the reported time is the whole run
    /// divided by that number.
    /// </summary>
    [Benchmark(OperationsPerInvoke = OpsPerThread * Threads)]
    public void New_eight_threads()
    {
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, static _ =>
        {
            PooledPayload? last = null;
            for (var i = 0; i < OpsPerThread; i++)
            {
                var item = new PooledPayload();
                item.Touch(i);
                last = item;
            }

            // Each thread keeps its last object in a local, so the eight threads do not all write
            // to one shared field as the single-thread version does.
            GC.KeepAlive(last);
        });
    }

    [Benchmark(OperationsPerInvoke = OpsPerThread * Threads)]
    public void Pool_get_return_eight_threads()
    {
        var pool = _pool;
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ =>
        {
            for (var i = 0; i < OpsPerThread; i++)
            {
                var item = pool.Get();
                item.Touch(i);
                pool.Return(item);
            }
        });
    }

    public object? Sink => _sink;

    /// <summary>A typical pooled object: a few fields reset by its dispose operation.</summary>
    public sealed class PooledPayload : IDisposable
    {
        private int _id;
        private long _stamp;
        private object? _owner;
        private readonly int[] _slots = new int[8];

        public void Touch(int value)
        {
            _id = value;
            _stamp += value;
            // The mask keeps the index within the eight slots for any value: 13 & 7 is 5.
            _slots[value & 7] = value;
            _owner = this;
        }

        /// <summary>
        /// Must clear every field that Touch writes, or a reused object would carry old state.
        /// Clearing the owner also drops the object's reference to itself.
        /// </summary>
        public void Dispose()
        {
            _id = 0;
            _stamp = 0;
            _owner = null;
            Array.Clear(_slots);
        }

        public override int GetHashCode() => _id ^ (int)_stamp ^ (_owner is null ? 0 : 1);

        public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    }
}
