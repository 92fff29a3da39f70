/*
 * Exercises a typed event manager that keeps handlers per event id and, under each id, per
 * argument type. A small subclass exposes the sizes of the protected tables, so tests can see when
 * entries appear and vanish, while handlers write to a journal that records who ran and in what
 * order. The cases cover order, duplicates, removal, calls back into the manager from a handler,
 * exceptions, disposal, several threads at once and the return of publishers to their pool.
 */
using QZEngine.Runtime.Event;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Utils.Event;

/// <summary>
/// Quit never gets a handler here; it serves as the id that has no table.
/// </summary>
public enum GameEvent
{
    Hit,
    Heal,
    Quit,
}

/// <summary>
/// The threaded test uses both fields as coordinates: Source is the worker and Damage the number of
/// the event within that worker.
/// </summary>
public struct HitArgs
{
    public int Damage;
    public int Source;
}

public struct HealArgs
{
    public int Amount;
}

/// <summary>A manager of the game's own events with a view of its tables.</summary>
public sealed class GameEventManager : EventManager<GameEvent>
{
    public GameEventManager(IReferencePoolService poolService) : base(poolService)
    {
    }

    /// <summary>
    /// Counts the ids that have a table. The base class's read lock guards the count, and the
    /// finally block releases it even if the read throws.
    /// </summary>
    public int IdCount
    {
        get
        {
            Lock.EnterReadLock();
            try
            {
                return Cached.Count;
            }
            finally
            {
                Lock.ExitReadLock();
            }
        }
    }

    /// <summary>
    /// Gives the number of argument types with handlers under an id. A missing id also gives 0, so
    /// use IdCount to tell whether the id itself has gone.
    /// </summary>
    public int ArgTypeCount(GameEvent id)
    {
        Lock.EnterReadLock();
        try
        {
            return Cached.TryGetValue(id, out var table) ? table.Count : 0;
        }
        finally
        {
            Lock.ExitReadLock();
        }
    }
}

public sealed class EventManagerTests : IDisposable
{
    /// <summary>
    /// Declared first, so it is built before the manager, and Dispose releases the two in the
    /// opposite order.
    /// </summary>
    private readonly ProcessReset _reset = new(TestSupport.RuntimeReset.Services);
    private readonly GameEventManager _manager = new(new ReferencePoolService());
    private readonly List<string> _journal = new();

    public void Dispose()
    {
        _manager.Dispose();
        _reset.Dispose();
    }

    [Fact]
    public void Publishing_without_handlers_does_nothing_and_makes_no_table()
    {
        _manager.PublishNow(GameEvent.Hit, new HitArgs { Damage = 3 });

        // Publishing must only look up; creating an entry for an event nobody listens to would
        // make this 1.
        Assert.Equal(0, _manager.IdCount);
    }

    [Fact]
    public void Handlers_run_in_the_order_added_with_the_pair_publisher_as_sender()
    {
        object? firstSender = null, secondSender = null;
        _manager.Subscribe<HitArgs>(GameEvent.Hit, (s, a) => { firstSender = s; _journal.Add("a" + a.Damage); });
        _manager.Subscribe<HitArgs>(GameEvent.Hit, (s, a) => { secondSender = s; _journal.Add("b" + a.Damage); });

        _manager.PublishNow(GameEvent.Hit, new HitArgs { Damage = 7 });

        Assert.Equal(["a7", "b7"], _journal);
        // The sender is the publisher object that belongs to the pair of id and argument type, not
        // the manager, and both handlers receive the same instance.
        Assert.IsType<EventManager<GameEvent>.EventPublisher<HitArgs>>(firstSender);
        Assert.Same(firstSender, secondSender);
    }

    [Fact]
    public void Two_argument_types_under_one_id_are_independent_lists()
    {
        EventHandler<HitArgs> hit = (_, a) => _journal.Add("hit" + a.Damage);
        EventHandler<HealArgs> heal = (_, a) => _journal.Add("heal" + a.Amount);
        _manager.Subscribe(GameEvent.Hit, hit);
        _manager.Subscribe(GameEvent.Hit, heal);

        _manager.UnSubscribe(GameEvent.Hit, hit);
        _manager.PublishNow(GameEvent.Hit, new HitArgs { Damage = 1 });
        _manager.PublishNow(GameEvent.Hit, new HealArgs { Amount = 2 });

        Assert.Equal(["heal2"], _journal);
        // Removing the last HitArgs handler removes that type's entry and leaves HealArgs alone;
        // removing the last handler of all then removes the id as well.
        Assert.Equal(1, _manager.ArgTypeCount(GameEvent.Hit));

        _manager.UnSubscribe(GameEvent.Hit, heal);
        Assert.Equal(0, _manager.IdCount);
        _manager.PublishNow(GameEvent.Hit, new HealArgs { Amount = 3 });
        Assert.Equal(["heal2"], _journal);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_needs_two_removals()
    {
        EventHandler<HealArgs> handler = (_, a) => _journal.Add("h" + a.Amount);
        _manager.Subscribe(GameEvent.Heal, handler);
        _manager.Subscribe(GameEvent.Heal, handler);

        _manager.PublishNow(GameEvent.Heal, new HealArgs { Amount = 1 });
        // One removal takes off one of the two registrations, so the journal shows h1 twice, h2
        // once and no h3.
        _manager.UnSubscribe(GameEvent.Heal, handler);
        _manager.PublishNow(GameEvent.Heal, new HealArgs { Amount = 2 });
        _manager.UnSubscribe(GameEvent.Heal, handler);
        _manager.PublishNow(GameEvent.Heal, new HealArgs { Amount = 3 });

        Assert.Equal(["h1", "h1", "h2"], _journal);
        Assert.Equal(0, _manager.IdCount);
    }

    [Fact]
    public void Removing_what_was_never_added_changes_nothing()
    {
        EventHandler<HealArgs> kept = (_, _) => _journal.Add("kept");
        _manager.Subscribe(GameEvent.Heal, kept);

        // Three kinds of miss: a delegate that was not added, an argument type with no handlers
        // under a known id, and an id with no table.
        _manager.UnSubscribe<HealArgs>(GameEvent.Heal, (_, _) => { });
        _manager.UnSubscribe<HitArgs>(GameEvent.Heal, (_, _) => { });
        _manager.UnSubscribe<HealArgs>(GameEvent.Quit, (_, _) => { });
        _manager.PublishNow(GameEvent.Heal, new HealArgs());

        Assert.Equal(["kept"], _journal);
    }

    [Fact]
    public void A_handler_that_removes_itself_while_published_runs_once_and_not_again()
    {
        // The variable is declared before the lambda so that the lambda can capture it; by the
        // time the handler runs, it holds the handler itself.
        EventHandler<HealArgs>? self = null;
        self = (_, _) =>
        {
            _journal.Add("self");
            // Removing a handler in the middle of a publish must not make the current round skip
            // "other": round one gives self and other, round two only other.
            _manager.UnSubscribe(GameEvent.Heal, self!);
        };
        _manager.Subscribe(GameEvent.Heal, self);
        _manager.Subscribe<HealArgs>(GameEvent.Heal, (_, _) => _journal.Add("other"));

        _manager.PublishNow(GameEvent.Heal, new HealArgs());
        _manager.PublishNow(GameEvent.Heal, new HealArgs());

        Assert.Equal(["self", "other", "other"], _journal);
    }

    [Fact]
    public void A_handler_may_publish_and_subscribe_again_while_published()
    {
        _manager.Subscribe<HitArgs>(GameEvent.Hit, (_, a) =>
        {
            _journal.Add("hit");
            // The handler calls back into the manager on the same thread, so publishing must not
            // hold its lock in a way that blocks or refuses these nested calls.
            _manager.Subscribe<HealArgs>(GameEvent.Heal, (_, _) => _journal.Add("heal"));
            _manager.PublishNow(GameEvent.Heal, new HealArgs());
        });

        _manager.PublishNow(GameEvent.Hit, new HitArgs());

        Assert.Equal(["hit", "heal"], _journal);
    }

    [Fact]
    public void A_throwing_handler_reaches_the_publisher_and_leaves_the_manager_usable()
    {
        _manager.Subscribe<HitArgs>(GameEvent.Hit, (_, _) => throw new InvalidOperationException("bad handler"));

        Assert.Throws<InvalidOperationException>(() => _manager.PublishNow(GameEvent.Hit, new HitArgs()));
        // Subscribing and publishing after the exception shows that the failed publish left
        // nothing locked.
        _manager.Subscribe<HealArgs>(GameEvent.Heal, (_, _) => _journal.Add("heal"));
        _manager.PublishNow(GameEvent.Heal, new HealArgs());

        Assert.Equal(["heal"], _journal);
    }

    [Fact]
    public void ClearAll_drops_every_handler_and_the_manager_stays_usable()
    {
        _manager.Subscribe<HitArgs>(GameEvent.Hit, (_, _) => _journal.Add("hit"));
        _manager.Subscribe<HealArgs>(GameEvent.Heal, (_, _) => _journal.Add("heal"));

        // Handlers are dropped here through Dispose, called twice to show that a repeat is
        // harmless. The next publish reaches nobody, and a new subscription works again, so only
        // "again" is journalled.
        _manager.Dispose();
        _manager.Dispose();
        _manager.PublishNow(GameEvent.Hit, new HitArgs());
        _manager.Subscribe<HitArgs>(GameEvent.Hit, (_, _) => _journal.Add("again"));
        _manager.PublishNow(GameEvent.Hit, new HitArgs());

        Assert.Equal(["again"], _journal);
    }

    [Fact]
    public async Task Events_published_from_several_threads_reach_every_subscriber_exactly_once()
    {
        const int threads = 6;
        const int perThread = 2000;
        const int subscribers = 3;
        // One row per subscriber and one column per event, 6 * 2000 = 12000 in all. Event 5 of
        // worker 2 lands in column 2 * 2000 + 5 = 4005.
        var seen = new int[subscribers, threads * perThread];
        for (var s = 0; s < subscribers; s++)
        {
            // The closure needs its own copy: a for loop has one shared variable, which would be
            // 3, outside the array, by the time handlers run.
            var index = s;
            _manager.Subscribe<HitArgs>(GameEvent.Hit, (_, a) => Interlocked.Increment(ref seen[index, a.Source * perThread + a.Damage]));
        }

        // A churning subscriber on the same pair while the others publish.
        EventHandler<HitArgs> churn = (_, _) => { };
        // Seven participants, six publishers and the churning subscriber, so that all of them
        // start together.
        using var start = new Barrier(threads + 1);
        // LongRunning asks for threads outside the pool, so workers blocked at the barrier do not
        // hold up those still to start.
        var workers = Enumerable.Range(0, threads).Select(t => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++) _manager.PublishNow(GameEvent.Hit, new HitArgs { Source = t, Damage = i });
        }, TaskCreationOptions.LongRunning)).ToList();
        workers.Add(Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                _manager.Subscribe(GameEvent.Hit, churn);
                _manager.UnSubscribe(GameEvent.Hit, churn);
            }
        }, TaskCreationOptions.LongRunning));

        // The time limit turns a deadlock into a failed test instead of a run that never ends.
        await Task.WhenAll(workers).WaitAsync(TimeSpan.FromSeconds(30));
        for (var s = 0; s < subscribers; s++)
        {
            // A 0 would be a lost event and a 2 a double delivery, even while the handler list was
            // changing.
            for (var e = 0; e < threads * perThread; e++) Assert.Equal(1, seen[s, e]);
        }
        Assert.Equal(1, _manager.IdCount);
    }

    [Fact]
    public void Publishers_and_tables_go_back_to_their_pools_when_emptied()
    {
        // A different service instance from the manager's, so the last assertion also depends on
        // both instances reaching the same pool.
        var pools = new ReferencePoolService() as IReferencePoolService;
        EventHandler<HealArgs> handler = (_, _) => { };
        _manager.Subscribe(GameEvent.Heal, handler);
        object? publisher = null;
        // Being handed over as the sender is how the test gets hold of the publisher, to compare
        // it with the pooled object later.
        _manager.Subscribe<HealArgs>(GameEvent.Heal, (s, _) => publisher = s);
        _manager.PublishNow(GameEvent.Heal, new HealArgs());
        _manager.UnSubscribe(GameEvent.Heal, handler);
        Assert.NotNull(publisher);

        _manager.ClearAll();

        Assert.Same(publisher, pools.GetPool<EventManager<GameEvent>.EventPublisher<HealArgs>>().Get());
    }
}
