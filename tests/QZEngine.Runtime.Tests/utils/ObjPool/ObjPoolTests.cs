/*
 * Exercises an object pool's static registry, its timed shrinking and its callbacks, with plain
 * ints as the pooled objects so that each one can be told apart. A Journal supplies the callbacks
 * and is also the context the pool passes back to them, so its Calls list shows the exact callback
 * order. The registry is static state shared by the tests, so it is reset before and after each of
 * them. Time moves through explicit Tick calls, which keeps the results independent of a real
 * clock.
 */
using QZEngine.Runtime.Utils.Pools.ObjPool;

namespace QZEngine.Runtime.Tests.Utils.ObjPool;

public sealed class ObjPoolTests : IDisposable
{
    /// <summary>Records every callback of a pool of numbered objects.</summary>
    private sealed class Journal
    {
        /// <summary>
        /// Incremented before use, so ids start at 1 and follow creation order; "release 3"
        /// therefore names the third object made.
        /// </summary>
        private int _next;

        public List<string> Calls { get; } = new();

        /// <summary>
        /// The pool must pass back the same context it was built with. The check sits here because
        /// creation is the first callback a pool makes.
        /// </summary>
        public int Create(Journal self)
        {
            Assert.Same(this, self);
            var id = ++_next;
            Calls.Add("create " + id);
            return id;
        }

        public void Release(int obj, Journal self) => Calls.Add("release " + obj);

        public void OnGet(int obj, Journal self) => Calls.Add("get " + obj);

        public void OnPut(int obj, Journal self) => Calls.Add("put " + obj);

        public ObjPool<int, Journal> MakePool(int initCnt, int min, int max, float period) =>
            ObjPool<int, Journal>.Get(initCnt, min, max, period, Create, Release, OnGet, OnPut, this);
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs ahead of every test
    /// body and RegisteredCount starts from zero.
    /// </summary>
    public ObjPoolTests() => ObjPool<int, Journal>.ResetForTests();

    public void Dispose() => ObjPool<int, Journal>.ResetForTests();

    [Fact]
    public void The_factory_fills_the_pool_without_the_put_callback_and_registers_it()
    {
        var journal = new Journal();
        var pool = journal.MakePool(3, 1, 2, 1f);
        Assert.Equal(new[] { "create 1", "create 2", "create 3" }, journal.Calls);
        // The initial fill of 3 exceeds the maximum of 2, which limits later Put calls.
        Assert.Equal(3, pool.Count); // not capped by the maximum
        Assert.Equal(1, ObjPool<int, Journal>.RegisteredCount);
    }

    /// <summary>
    /// Each tick releases at most one object, and the unspent time stays for the next tick. The
    /// list of tick numbers pins down when a release happens, not just how many there are.
    /// </summary>
    [Fact]
    public void Ticks_release_one_object_per_period_down_to_the_floor()
    {
        var journal = new Journal();
        var pool = journal.MakePool(3, 1, 5, 1f);
        journal.Calls.Clear();

        var released = new List<int>();
        for (var tick = 1; tick <= 8; tick++)
        {
            var before = pool.Count;
            ObjPool<int, Journal>.Tick(0.6f);
            if (pool.Count < before) released.Add(tick);
        }

        // 1.2 > 1 on tick 2 (carrying 0.2), 0.2 + 0.6 + 0.6 = 1.4 on tick 4, then the floor holds.
        Assert.Equal(new[] { 2, 4 }, released);
        Assert.Equal(1, pool.Count);
        Assert.Equal(new[] { "release 3", "release 2" }, journal.Calls);
    }

    /// <summary>
    /// Tick(10) spends one period of 1 and leaves 9, so ticks of zero length go on releasing one
    /// object each: 5 objects become 4, then 1 after three more ticks, then 0.
    /// </summary>
    [Fact]
    public void Time_left_after_a_long_pause_carries_into_the_following_ticks()
    {
        var journal = new Journal();
        var pool = journal.MakePool(5, 0, 10, 1f);

        ObjPool<int, Journal>.Tick(10f);
        Assert.Equal(4, pool.Count);
        for (var i = 0; i < 3; i++) ObjPool<int, Journal>.Tick(0f);
        Assert.Equal(1, pool.Count);
        ObjPool<int, Journal>.Tick(0f);
        Assert.Equal(0, pool.Count);
        ObjPool<int, Journal>.Tick(0f); // empty: the period is still spent, nothing to release
        Assert.Equal(0, pool.Count);
    }

    /// <summary>
    /// Two ticks of 0.5 add up to exactly 1, which float holds without rounding, so the comparison
    /// with the period has to be strict for both objects to survive.
    /// </summary>
    [Fact]
    public void A_period_is_passed_only_when_exceeded()
    {
        var journal = new Journal();
        var pool = journal.MakePool(2, 0, 10, 1f);
        ObjPool<int, Journal>.Tick(0.5f);
        ObjPool<int, Journal>.Tick(0.5f);
        Assert.Equal(2, pool.Count);
        ObjPool<int, Journal>.Tick(0.001f);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void Get_takes_the_most_recent_object_and_makes_one_when_empty()
    {
        var journal = new Journal();
        var pool = journal.MakePool(0, 0, 5, 1f);
        Assert.Equal(1, pool.Get());
        Assert.Equal(new[] { "create 1", "get 1" }, journal.Calls);

        // Objects the pool did not create are accepted, and they come back in stack order: 8 went
        // in last and leaves first.
        pool.Put(7);
        pool.Put(8);
        Assert.Equal(8, pool.Get());
        Assert.Equal(7, pool.Get());
    }

    [Fact]
    public void Put_at_the_cap_releases_instead_of_keeping()
    {
        var journal = new Journal();
        var pool = journal.MakePool(2, 0, 2, 1f);
        journal.Calls.Clear();

        // The pool already holds its maximum of 2, so the object goes straight to the release
        // callback and the put callback is skipped.
        pool.Put(9);
        Assert.Equal(new[] { "release 9" }, journal.Calls);
        Assert.Equal(2, pool.Count);
    }

    /// <summary>
    /// Clear empties the pool through the same get callback a normal taker triggers, then releases
    /// each object. The minimum of 5 does not hold it back, and the pool stays registered.
    /// </summary>
    [Fact]
    public void Clear_takes_then_releases_each_object_most_recent_first()
    {
        var journal = new Journal();
        var pool = journal.MakePool(0, 5, 5, 1f);
        pool.Put(1);
        pool.Put(2);
        journal.Calls.Clear();

        pool.Clear();
        Assert.Equal(new[] { "get 2", "release 2", "get 1", "release 1" }, journal.Calls);
        Assert.Equal(0, pool.Count);
        Assert.Equal(1, ObjPool<int, Journal>.RegisteredCount);
    }

    [Fact]
    public void An_unregistered_pool_no_longer_shrinks_but_still_serves()
    {
        var journal = new Journal();
        var pool = journal.MakePool(2, 0, 5, 1f);
        // The static Put takes a pool and unregisters it, unlike the instance Put, which takes an
        // object.
        ObjPool<int, Journal>.Put(pool);
        Assert.Equal(0, ObjPool<int, Journal>.RegisteredCount);

        ObjPool<int, Journal>.Tick(5f);
        Assert.Equal(2, pool.Count);
        Assert.Equal(2, pool.Get());
        pool.Put(2);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Pools_made_during_a_tick_are_first_ticked_on_the_next_one()
    {
        var journal = new Journal();
        ObjPool<int, Journal>? late = null;
        // The release callback registers a second pool while Tick is still running. The ??= keeps
        // it to a single pool however often the callback runs.
        var first = ObjPool<int, Journal>.Get(1, 0, 5, 1f, journal.Create,
            (obj, j) => late ??= j.MakePool(1, 0, 5, 1f), null, null, journal);

        ObjPool<int, Journal>.Tick(2f);
        Assert.Equal(0, first.Count);
        Assert.NotNull(late);
        // Had the new pool joined the running pass, the 2 units of time would have exceeded its
        // period of 1 and emptied it already.
        Assert.Equal(1, late.Count);
        ObjPool<int, Journal>.Tick(2f);
        Assert.Equal(0, late.Count);
    }

    [Fact]
    public void A_pool_unregistered_by_a_callback_during_a_tick_does_not_break_the_pass()
    {
        var journal = new Journal();
        ObjPool<int, Journal>? second = null;
        // The lambda captures the variable, not its value, so it sees the pool assigned to second
        // just below by the time Tick releases an object.
        var first = ObjPool<int, Journal>.Get(1, 0, 5, 1f, journal.Create,
            (obj, j) => ObjPool<int, Journal>.Put(second), null, null, journal);
        second = journal.MakePool(1, 0, 5, 1f);

        ObjPool<int, Journal>.Tick(2f);
        Assert.Equal(0, first.Count);
        Assert.Equal(1, ObjPool<int, Journal>.RegisteredCount);
    }

    [Fact]
    public void Bad_settings_fail_clearly()
    {
        var journal = new Journal();
        Assert.Throws<ArgumentOutOfRangeException>(() => journal.MakePool(-1, 0, 5, 1f));
        // Without a creator the initial fill of one object cannot be made.
        Assert.Throws<InvalidOperationException>(() => ObjPool<int, Journal>.Get(1, 0, 5, 1f, null, null, null, null, journal));

        // A pool with no creator is valid while it starts empty; it serves what was put in and
        // throws once it has nothing left.
        var noCreator = ObjPool<int, Journal>.Get(0, 0, 5, 1f, null, null, null, null, journal);
        noCreator.Put(4);
        Assert.Equal(4, noCreator.Get());
        Assert.Throws<InvalidOperationException>(() => noCreator.Get());
        // Just the last pool counts, so the two failed calls above left nothing in the registry.
        Assert.Equal(1, ObjPool<int, Journal>.RegisteredCount);
    }
}
