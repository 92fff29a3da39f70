/*
 * Checks that the per-type Instance of each singleton and the shared SingletonCache stay in step
 * through racing creation, cleaning, clearing by interface, and failures in a constructor or
 * Dispose. The cache is static, so it is cleared both before and after each test. The nested
 * singletons carry counters and one-shot failure switches, which a test arms just before the call
 * that must fail.
 */
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Services.Singletons;

public sealed class SingletonTests : IDisposable
{
    public SingletonTests()
    {
        SingletonCache.ClearAll<object>();
    }

    public void Dispose() => SingletonCache.ClearAll<object>();

    [Fact]
    public void Racing_first_reads_get_one_instance_registered_once()
    {
        var seen = new RacedSingleton[16];
        using var start = new Barrier(seen.Length);
        // All 16 bodies meet at the barrier, so their first reads of Instance overlap. A
        // parallelism limit below 16 would leave the barrier short of participants and the loop
        // would never end.
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i =>
        {
            start.SignalAndWait();
            seen[i] = RacedSingleton.Instance;
        });

        Assert.All(seen, s => Assert.Same(seen[0], s));
        // The counter is static and never reset, so 1 holds only while no other test creates this
        // singleton.
        Assert.Equal(1, RacedSingleton.Constructed);
        Assert.True(SingletonCache.Contains(seen[0]));
    }

    [Fact]
    public void Cleaning_disposes_the_instance_once_and_the_next_read_makes_a_new_one()
    {
        var first = DisposableSingleton.Instance;

        DisposableSingleton.CleanInstance();
        // By now no instance is left; the count of 1 below shows that a repeated clean does not
        // dispose the old object again.
        DisposableSingleton.CleanInstance();

        Assert.Equal(1, first.DisposeCount);
        Assert.False(SingletonCache.Contains(first));
        Assert.NotSame(first, DisposableSingleton.Instance);
    }

    [Fact]
    public void Clearing_by_interface_releases_exactly_the_implementers()
    {
        var marked = DisposableSingleton.Instance;
        var other = PlainSingleton.Instance;

        SingletonCache.ClearAll<IMarked>();

        Assert.Equal(1, marked.DisposeCount);
        Assert.False(SingletonCache.Contains(marked));
        Assert.True(SingletonCache.Contains(other));
        Assert.Same(other, PlainSingleton.Instance);
        Assert.NotSame(marked, DisposableSingleton.Instance);
    }

    [Fact]
    public void A_failing_dispose_still_releases_the_others_and_resets_its_own_singleton()
    {
        var throwing = ThrowingSingleton.Instance;
        ThrowingSingleton.ThrowNext = true;
        var marked = DisposableSingleton.Instance;

        // The exception reaches the caller, yet both marked singletons have been released,
        // whichever was disposed first.
        Assert.Throws<InvalidOperationException>(() => SingletonCache.ClearAll<IMarked>());

        Assert.Equal(1, marked.DisposeCount);
        Assert.NotSame(throwing, ThrowingSingleton.Instance);
        Assert.NotSame(marked, DisposableSingleton.Instance);
    }

    [Fact]
    public void A_throwing_constructor_leaves_no_instance_and_the_next_read_tries_again()
    {
        FlakySingleton.FailNext = true;
        Assert.Throws<InvalidOperationException>(() => FlakySingleton.Instance);
        Assert.NotNull(FlakySingleton.Instance);
    }

    [Fact]
    public void Registering_one_instance_twice_is_an_error()
    {
        var instance = new object();
        SingletonCache.AddCache(instance, () => { });
        Assert.Throws<ArgumentException>(() => SingletonCache.AddCache(instance, () => { }));
        SingletonCache.RemoveCache(instance);
    }

    public interface IMarked;

    public sealed class RacedSingleton : Singleton<RacedSingleton>
    {
        public static int Constructed;

        public RacedSingleton()
        {
            Interlocked.Increment(ref Constructed);
        }
    }

    public sealed class DisposableSingleton : Singleton<DisposableSingleton>, IMarked, IDisposable
    {
        public int DisposeCount { get; private set; }

        public void Dispose() => DisposeCount++;
    }

    public sealed class ThrowingSingleton : Singleton<ThrowingSingleton>, IMarked, IDisposable
    {
        public static bool ThrowNext;

        public void Dispose()
        {
            if (!ThrowNext) return;
            // Cleared before the throw, so the clearing in the fixture's Dispose does not fail on
            // the new instance that the test has made.
            ThrowNext = false;
            throw new InvalidOperationException();
        }
    }

    public sealed class PlainSingleton : Singleton<PlainSingleton>;

    public sealed class FlakySingleton : Singleton<FlakySingleton>
    {
        public static bool FailNext;

        public FlakySingleton()
        {
            if (!FailNext) return;
            // Cleared before the throw, so the second read of Instance can construct normally.
            FailNext = false;
            throw new InvalidOperationException();
        }
    }
}
