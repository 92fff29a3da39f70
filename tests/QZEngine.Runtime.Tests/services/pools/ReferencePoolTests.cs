/*
 * Checks the lock-free and the unsafe reference pool by counting constructions and disposals on
 * PooledThing and by comparing object identity. Pools built with new belong to one test, while
 * those taken from s_service are shared per type and category, so the tests run under a
 * ProcessReset. Return disposes an object before the pool keeps it, so one disposal in an
 * assertion stands for one Return. Constructed is a static total across tests, so each test reads
 * it just before the step it measures.
 */
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Services.Pools;

public sealed class ReferencePoolTests : IDisposable
{
    /// <summary>
    /// xUnit creates one instance of the class per test, so this is set up before each test and
    /// disposed after it.
    /// </summary>
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    public void Dispose() => _reset.Dispose();

    /// <summary>
    /// Static, so it outlives the per-test instances; a test does not get fresh shared pools from a
    /// new service.
    /// </summary>
    private static readonly IReferencePoolService s_service = new ReferencePoolService();

    [Fact]
    public void A_full_pool_disposes_and_drops_what_comes_back()
    {
        var pool = new ReferencePool<PooledThing, CustomCategory>(4);
        // One more than the capacity, so the fifth return meets a full pool.
        var things = Enumerable.Range(0, 5).Select(_ => new PooledThing()).ToArray();

        foreach (var thing in things) pool.Return(thing);

        // The count is one for the fifth object too: Return disposes whether or not there is room
        // to keep it.
        Assert.All(things, t => Assert.Equal(1, t.DisposeCount));
        var taken = Enumerable.Range(0, 5).Select(_ => pool.Get()).ToArray();
        // PooledThing has no equality of its own, so this compares references: the four kept
        // objects come out in the order they went in, and the fifth Get has to construct.
        Assert.Equal(things.Take(4), taken.Take(4));
        Assert.DoesNotContain(taken[4], things);
    }

    [Fact]
    public void Shared_pools_keep_twice_the_processor_count()
    {
        // With 8 processors the capacity is 16: 17 objects go back, 17 are taken, and the set
        // holds 16 of the returned ones plus one new one.
        var capacity = Environment.ProcessorCount * 2;
        var pool = s_service.GetPool<PooledThing>();
        var things = Enumerable.Range(0, capacity + 1).Select(_ => new PooledThing()).ToArray();
        foreach (var thing in things) pool.Return(thing);

        var kept = new HashSet<PooledThing>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < capacity + 1; i++) kept.Add(pool.Get());

        Assert.Equal(capacity, kept.Count(things.Contains));
        Assert.DoesNotContain(things[capacity], kept);
        // The casts also pin the default categories: IReferencePool for GetPool and
        // IUnsafeReferencePool for GetUnsafePool.
        Assert.Equal(capacity, ((ReferencePool<PooledThing, IReferencePool>)pool).Capacity);
        Assert.Equal(capacity, ((UnsafeReferencePool<PooledThing, IUnsafeReferencePool>)s_service.GetUnsafePool<PooledThing>()).Capacity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_pool_constructs_and_a_returned_object_comes_out_first(bool isUnsafe)
    {
        var pool = isUnsafe ? s_service.GetUnsafePool<PooledThing>() : s_service.GetPool<PooledThing>();
        var first = pool.Get();
        pool.Return(first);

        Assert.Same(first, pool.Get());
        // The Get before this one emptied the pool again, so this one must construct.
        Assert.NotSame(first, pool.Get());
    }

    [Fact]
    public void Remove_on_an_empty_pool_constructs_only_for_the_lock_free_pool()
    {
        var lockFree = new ReferencePool<PooledThing, CustomCategory>(16);
        var single = new UnsafeReferencePool<PooledThing, CustomCategory>(16);

        var before = PooledThing.Constructed;
        // On the lock-free pool an empty Remove is not free of effects: five objects are
        // constructed just to be taken out.
        lockFree.Remove(5);
        Assert.Equal(before + 5, PooledThing.Constructed);

        // Read again, because the removal above raised the shared total by five.
        before = PooledThing.Constructed;
        single.Remove(5);
        Assert.Equal(before, PooledThing.Constructed);
    }

    [Fact]
    public void Add_fills_up_to_the_capacity_and_never_past_it()
    {
        var single = new UnsafeReferencePool<PooledThing, CustomCategory>(16);
        var before = PooledThing.Constructed;
        single.Add(100);
        // Of the 100 requested only 16 are constructed, so the surplus is cut off before
        // construction and not built and thrown away.
        Assert.Equal(before + 16, PooledThing.Constructed);
        Assert.Equal(16, single.Count);

        var lockFree = new ReferencePool<PooledThing, CustomCategory>(16);
        before = PooledThing.Constructed;
        lockFree.Add(100);
        Assert.Equal(before + 16, PooledThing.Constructed);
        before = PooledThing.Constructed;
        // Draining proves the fill level: sixteen takes without a construction mean that sixteen
        // objects were held.
        for (var i = 0; i < 16; i++) lockFree.Get();
        Assert.Equal(before, PooledThing.Constructed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Add_and_remove_without_a_positive_count_do_nothing(int count)
    {
        var lockFree = new ReferencePool<PooledThing, CustomCategory>(4);
        var single = new UnsafeReferencePool<PooledThing, CustomCategory>(4);
        var before = PooledThing.Constructed;

        // Remove matters most here, since a positive count on the empty lock-free pool would
        // construct.
        lockFree.Add(count);
        lockFree.Remove(count);
        single.Add(count);
        single.Remove(count);

        Assert.Equal(before, PooledThing.Constructed);
    }

    [Fact]
    public void Each_type_and_category_has_one_shared_pool()
    {
        Assert.Same(s_service.GetPool<PooledThing>(), s_service.GetPool<PooledThing>());
        // The category is part of the key, so the same element type gets a separate pool under
        // CustomCategory.
        Assert.NotSame(s_service.GetPool<PooledThing>(), s_service.GetPool<PooledThing, CustomCategory>());
        Assert.NotSame(s_service.GetPool<PooledThing>(), s_service.GetUnsafePool<PooledThing>());
    }

    [Fact]
    public void Clearing_the_default_category_replaces_the_lock_free_pools_only()
    {
        var pool = s_service.GetPool<PooledThing>();
        var single = s_service.GetUnsafePool<PooledThing>();
        var held = new PooledThing();
        single.Return(held);
        var kept = new PooledThing();
        pool.Return(kept);

        // Without a type argument this reaches the default category of the lock-free pools, which
        // the unsafe pool is not part of.
        s_service.ClearAllReferencePool();

        Assert.NotSame(pool, s_service.GetPool<PooledThing>());
        Assert.NotSame(kept, s_service.GetPool<PooledThing>().Get());
        Assert.Same(single, s_service.GetUnsafePool<PooledThing>());
        // Both counts come from the Return calls above; clearing added no disposal of its own.
        Assert.Equal(1, held.DisposeCount);
        Assert.Equal(1, kept.DisposeCount);

        // The detached pool stays usable by whoever kept it.
        var later = new PooledThing();
        pool.Return(later);
        Assert.Same(later, pool.Get());
    }

    [Fact]
    public void Clearing_the_unsafe_category_disposes_the_held_objects()
    {
        var single = s_service.GetUnsafePool<PooledThing>();
        var held = new PooledThing();
        single.Return(held);

        // Here the count becomes two: one disposal from Return and one from the clearing.
        s_service.ClearAllReferencePool<IUnsafeReferencePool>(true);

        Assert.Equal(2, held.DisposeCount);
        Assert.NotSame(single, s_service.GetUnsafePool<PooledThing>());
        Assert.NotSame(held, s_service.GetUnsafePool<PooledThing>().Get());
    }

    [Fact]
    public void Disposing_a_lock_free_pool_drops_its_objects_without_disposing_them_and_tolerates_a_second_call()
    {
        var pool = (ReferencePool<PooledThing, IReferencePool>)s_service.GetPool<PooledThing>();
        var held = new PooledThing();
        pool.Return(held);

        pool.Dispose();
        pool.Dispose();

        // The single disposal is the one from Return. A maintainer who needs held objects disposed
        // cannot rely on disposing this pool.
        Assert.Equal(1, held.DisposeCount);
        Assert.NotSame(held, pool.Get());
        // Disposing a shared pool also takes it out of its shared place, so the service now gives
        // a different one.
        Assert.NotSame(pool, s_service.GetPool<PooledThing>());
    }

    [Fact]
    public void A_pooled_handle_gives_its_object_back_once()
    {
        var pool = new ReferencePool<PooledThing, CustomCategory>(4);
        var handle = pool.Get(out var item);

        handle.Dispose();
        // If the second call returned the item again, the pool would hold it twice and both Get
        // calls below would give the same object.
        handle.Dispose();

        Assert.Equal(1, item.DisposeCount);
        Assert.Same(item, pool.Get());
        Assert.NotSame(item, pool.Get());
    }

    [Fact]
    public void A_dispose_that_throws_inside_return_reaches_the_caller_and_the_object_is_not_kept()
    {
        var pool = new ReferencePool<ThrowingThing, CustomCategory>(4);
        var thing = new ThrowingThing();

        // The exception leaves Return before the object is stored, which is why the next Get gives
        // another one.
        Assert.Throws<InvalidOperationException>(() => pool.Return(thing));
        Assert.NotSame(thing, pool.Get());
    }

    [Fact]
    public void Concurrent_takers_never_share_an_object()
    {
        var pool = new ReferencePool<PooledThing, CustomCategory>(16);
        var doubleHandouts = 0;
        // Lets the eight threads enter their loops together, so that they really compete for the
        // pool.
        using var start = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < 20_000; i++)
            {
                // Each thread holds two objects at a time, so the eight threads can hold 16
                // together, which is the capacity.
                var a = pool.Get();
                var b = pool.Get();
                if (!a.TryTake()) Interlocked.Increment(ref doubleHandouts);
                if (!b.TryTake()) Interlocked.Increment(ref doubleHandouts);
                // Release has to come before Return. Once returned, the object may already be with
                // another thread, whose TryTake would fail and count a double hand-out that never
                // happened.
                a.Release();
                b.Release();
                pool.Return(a);
                pool.Return(b);
            }
        })).ToArray();

        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        Assert.Equal(0, doubleHandouts);
        var left = new HashSet<PooledThing>(ReferenceEqualityComparer.Instance);
        // An object stored in two places would come out twice and leave the set smaller than 16.
        for (var i = 0; i < 16; i++) left.Add(pool.Get());
        Assert.Equal(16, left.Count);
    }

    [Fact]
    public void Concurrent_first_reads_register_one_shared_pool()
    {
        // Both the stored instance and the registration list are emptied, so that the reads below
        // are first reads.
        ReferencePool<OtherThing, CustomCategory>.ClearInstance();
        ReferenceCache.ClearAllReference(typeof(CustomCategory));
        var pools = new IReferencePool<OtherThing>[16];
        using var start = new Barrier(pools.Length);
        // The limit must allow all 16 bodies at once: the barrier opens only when every
        // participant has arrived, so with fewer running bodies the test would hang.
        Parallel.For(0, pools.Length, new ParallelOptions { MaxDegreeOfParallelism = pools.Length }, i =>
        {
            start.SignalAndWait();
            pools[i] = ReferencePool<OtherThing, CustomCategory>.Instance;
        });

        Assert.All(pools, p => Assert.Same(pools[0], p));
        var registered = ReferenceCache.Cached[typeof(CustomCategory)];
        // A racing reader may not leave a second entry for the winning pool in the registration
        // list.
        Assert.Single(registered, r => ReferenceEquals(r, pools[0]));
    }

    [Theory]
    [InlineData(Priority.Low, false)]
    [InlineData(Priority.Normal, false)]
    [InlineData(Priority.High, false)]
    [InlineData(Priority.Max, true)]
    public void Only_max_is_max(Priority priority, bool expected) => Assert.Equal(expected, priority.IsMax());

    public sealed class ThrowingThing : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException();
    }
}
