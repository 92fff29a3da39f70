/*
 * Checks the marking scheme in which MarkReturnBySelf records an object and ReturnToPool later
 * disposes it and puts it into the pool of the recorded type. The marks live in the static
 * DisposableAutoCollectorExt, so they outlast a single call and are shared between threads. The
 * tests read the outcome from two places: DisposeCount on the object and the instance the pool
 * hands out next. The things at the end are built to provoke equality clashes, re-entry and races.
 */
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Tests.Services.AutoCollector;

public sealed class DisposableAutoCollectorExtTests : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    public void Dispose() => _reset.Dispose();

    private readonly IReferencePoolService _pools;

    /// <summary>
    /// Field initialisers run before this body, so _reset already exists when the base service is
    /// set up.
    /// </summary>
    public DisposableAutoCollectorExtTests()
    {
        QZServices.SetUpBaseService<PoolServiceSetting>();
        _pools = QZServices.GetRequired<IReferencePoolService>();
    }

    [Fact]
    public void Objects_that_compare_equal_are_still_marked_and_returned_each_as_itself()
    {
        // Both objects are equal and share a hash code, so marks compared by value would collide
        // and the second object would be lost. Marks have to go by reference.
        var first = new ValueEqualThing().MarkReturnBySelf();
        var second = new ValueEqualThing().MarkReturnBySelf();
        Assert.Equal(first, second);

        ((IDisposable)second).ReturnToPool();

        Assert.Equal(1, second.DisposeCount);
        Assert.Equal(0, first.DisposeCount);
        Assert.Same(second, _pools.GetPool<ValueEqualThing>().Get());
        ((IDisposable)first).ReturnToPool();
        Assert.Equal(1, first.DisposeCount);
    }

    [Fact]
    public void The_first_mark_decides_the_pool()
    {
        var thing = new MarkedThing();
        thing.MarkReturnBySelf<MarkedThing>();
        // The base-type mark comes second and is ignored, so the object lands in the MarkedThing
        // pool and not in that of its base class.
        thing.MarkReturnBySelf<MarkedThingBase>();

        ((IDisposable)thing).ReturnToPool();

        Assert.Same(thing, _pools.GetPool<MarkedThing>().Get());
        Assert.NotSame(thing, _pools.GetPool<MarkedThingBase>().Get());
    }

    [Fact]
    public void A_second_return_and_a_return_from_inside_dispose_do_nothing()
    {
        var thing = new MarkedThing().MarkReturnBySelf();
        // Dispose calls back into ReturnToPool. The mark must therefore be gone before Dispose
        // runs, or this would recurse or dispose twice.
        thing.OnDispose = () => ((IDisposable)thing).ReturnToPool();

        ((IDisposable)thing).ReturnToPool();
        ((IDisposable)thing).ReturnToPool();

        Assert.Equal(1, thing.DisposeCount);
        Assert.Same(thing, _pools.GetPool<MarkedThing>().Get());
        Assert.NotSame(thing, _pools.GetPool<MarkedThing>().Get());
    }

    [Fact]
    public void An_unmarked_object_is_neither_returned_nor_disposed()
    {
        // Coming from a pool is not enough: without a mark the return finds no record and leaves
        // the object alone.
        var thing = _pools.GetPool<MarkedThing>().Get();

        ((IDisposable)thing).ReturnToPool();

        Assert.Equal(0, thing.DisposeCount);
        Assert.NotSame(thing, _pools.GetPool<MarkedThing>().Get());
    }

    [Fact]
    public void An_object_from_a_single_thread_pool_goes_back_to_the_lock_free_pool()
    {
        // The mark keeps the type but not the pool the object came from, so the object changes
        // pools on its way back.
        var thing = _pools.GetUnsafePool<MarkedThing>().Get().MarkReturnBySelf();

        ((IDisposable)thing).ReturnToPool();

        Assert.NotSame(thing, _pools.GetUnsafePool<MarkedThing>().Get());
        Assert.Same(thing, _pools.GetPool<MarkedThing>().Get());
    }

    [Fact]
    public void Clear_forgets_every_mark()
    {
        var thing = new MarkedThing().MarkReturnBySelf();

        // With its mark gone, the object is treated like one that was never marked.
        DisposableAutoCollectorExt.Clear();
        ((IDisposable)thing).ReturnToPool();

        Assert.Equal(0, thing.DisposeCount);
    }

    [Fact]
    public void Without_a_pool_service_the_mark_goes_and_the_object_stays_untouched()
    {
        var thing = new MarkedThing().MarkReturnBySelf();
        QZServices.Dispose();

        ((IDisposable)thing).ReturnToPool();

        Assert.Equal(0, thing.DisposeCount);
        // The mark is removed even though there is no pool to receive the object, so the static
        // table does not keep it alive.
        Assert.False(DisposableAutoCollectorExt.Cache.ContainsKey(thing));
    }

    [Fact]
    public void Of_two_threads_returning_one_object_exactly_one_collects_it()
    {
        // A race may not show in one attempt, so it is repeated 200 times. The barrier releases
        // both threads together, and joining them before the assertion ensures that both returns
        // have finished.
        for (var round = 0; round < 200; round++)
        {
            var thing = new MarkedThing().MarkReturnBySelf();
            using var start = new Barrier(2);
            var threads = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
            {
                start.SignalAndWait();
                ((IDisposable)thing).ReturnToPool();
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Equal(1, thing.DisposeCount);
        }
    }

    public class MarkedThingBase : IDisposable
    {
        private int _disposeCount;

        public int DisposeCount => Volatile.Read(ref _disposeCount);

        public Action? OnDispose { get; set; }

        public void Dispose()
        {
            // Counted atomically because two threads may arrive here, and before the callback so
            // that a nested disposal adds to the count as well.
            Interlocked.Increment(ref _disposeCount);
            OnDispose?.Invoke();
        }
    }

    public sealed class MarkedThing : MarkedThingBase;

    /// <summary>Two instances compare equal whatever they hold.</summary>
    public sealed class ValueEqualThing : MarkedThingBase, IEquatable<ValueEqualThing>
    {
        public bool Equals(ValueEqualThing? other) => other is not null;

        public override bool Equals(object? obj) => obj is ValueEqualThing;

        /// <summary>
        /// Equal objects must have equal hash codes, and here all instances are equal, so a
        /// constant is required.
        /// </summary>
        public override int GetHashCode() => 1;
    }
}
