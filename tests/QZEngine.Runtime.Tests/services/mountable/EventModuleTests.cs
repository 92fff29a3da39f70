/*
 * Checks how EventModule stands between an owner's handlers and a GameEventManager. The module
 * makes one manager subscription for each pair of event id and argument type, and runs the
 * handlers added for that pair behind it. Tests publish through the manager, then read the journal
 * and the manager's counts. Returning or disposing the module must end its subscriptions and leave
 * those of others alone.
 */
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Event;
using QZEngine.Runtime.Module;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Utils.Event;

namespace QZEngine.Runtime.Tests.Services.Module;

public sealed class EventModuleTests : RuntimeServicesBase
{
    private readonly Owner _owner = new();
    private readonly List<string> _journal = new();

    // An instance registration: the container does not dispose (and so clear) the manager when it goes.
    public EventModuleTests() : base(c => c.AddSingleton(new GameEventManager(new QZEngine.Runtime.Meta.ReferencePoolService())))
    {
    }

    private GameEventManager Manager => QZServices.GetRequired<GameEventManager>();

    /// <summary>
    /// The first access mounts the module, which needs the manager to be registered; later accesses
    /// return the same module until it is returned.
    /// </summary>
    private EventModule<GameEventManager, GameEvent> Events => _owner.GetModule<EventModule<GameEventManager, GameEvent>>()!;

    /// <summary>
    /// The count of 1 shows that the second handler joined the existing subscription instead of
    /// adding one to the manager.
    /// </summary>
    [Fact]
    public void Two_handlers_for_one_pair_make_one_subscription_and_both_run_in_order()
    {
        Events.Subscribe<HitArgs>(GameEvent.Hit, (_, a) => _journal.Add("a" + a.Damage));
        Events.Subscribe<HitArgs>(GameEvent.Hit, (_, a) => _journal.Add("b" + a.Damage));

        Manager.PublishNow(GameEvent.Hit, new HitArgs { Damage = 4 });

        Assert.Equal(["a4", "b4"], _journal);
        Assert.Equal(1, Manager.ArgTypeCount(GameEvent.Hit));
    }

    /// <summary>
    /// Publishing HealArgs under the Hit id must run the heal handler alone, so the argument type
    /// is part of the key along with the id.
    /// </summary>
    [Fact]
    public void One_id_with_two_argument_types_makes_two_subscriptions()
    {
        Events.Subscribe<HitArgs>(GameEvent.Hit, (_, _) => _journal.Add("hit"));
        Events.Subscribe<HealArgs>(GameEvent.Hit, (_, _) => _journal.Add("heal"));

        Manager.PublishNow(GameEvent.Hit, new HealArgs());

        Assert.Equal(["heal"], _journal);
        Assert.Equal(2, Manager.ArgTypeCount(GameEvent.Hit));
    }

    /// <summary>
    /// Removing the last handler leaves an empty subscription in the manager, so IdCount stays 1
    /// while nothing is called. It drops to 0 when the module is returned.
    /// </summary>
    [Fact]
    public void Removing_every_handler_keeps_the_subscription_until_the_module_goes_back()
    {
        EventHandler<HitArgs> handler = (_, _) => _journal.Add("hit");
        Events.Subscribe(GameEvent.Hit, handler);
        Events.UnSubscribe(GameEvent.Hit, handler);

        Manager.PublishNow(GameEvent.Hit, new HitArgs());
        Assert.Empty(_journal);
        Assert.Equal(1, Manager.IdCount);

        _owner.ReturnAllModule();
        Assert.Equal(0, Manager.IdCount);
    }

    /// <summary>
    /// The foreign handler subscribes directly to the manager under the same id. It must survive,
    /// which is why one id is still counted afterwards while Heal is gone.
    /// </summary>
    [Fact]
    public void After_the_module_goes_back_the_manager_no_longer_calls_the_owner()
    {
        Events.Subscribe<HitArgs>(GameEvent.Hit, (_, _) => _journal.Add("hit"));
        Events.Subscribe<HealArgs>(GameEvent.Heal, (_, _) => _journal.Add("heal"));
        Manager.Subscribe<HitArgs>(GameEvent.Hit, (_, _) => _journal.Add("someone else"));

        _owner.ReturnModule<EventModule<GameEventManager, GameEvent>>();
        Manager.PublishNow(GameEvent.Hit, new HitArgs());
        Manager.PublishNow(GameEvent.Heal, new HealArgs());

        Assert.Equal(["someone else"], _journal);
        Assert.Equal(1, Manager.IdCount);
    }

    [Fact]
    public void The_subscriptions_end_with_the_module_even_when_no_pool_service_is_left()
    {
        var module = Events;
        module.Subscribe<HitArgs>(GameEvent.Hit, (_, _) => _journal.Add("hit"));
        // Both objects are fetched before the services are disposed, because the two properties
        // look them up through those services.
        var manager = Manager;

        QZServices.Dispose();
        // Disposing has to unsubscribe without a pool service to return wrappers to, and a second
        // call must change nothing.
        module.Dispose();
        module.Dispose();
        manager.PublishNow(GameEvent.Hit, new HitArgs());

        Assert.Empty(_journal);
        Assert.Equal(0, manager.IdCount);
    }

    /// <summary>
    /// The wrapper never received a subscription, so Dispose has nothing to undo and the handler
    /// must still be the shared default instance, not null.
    /// </summary>
    [Fact]
    public void A_wrapper_disposed_before_use_or_twice_does_nothing()
    {
        var wrapper = new EventModule<GameEventManager, GameEvent>.EventHandlerWrapper<HitArgs>();

        wrapper.Dispose();
        wrapper.Dispose();
        Pools.GetUnsafePool<EventModule<GameEventManager, GameEvent>.EventHandlerWrapper<HitArgs>>().Add(2);

        Assert.Same(EventModule<GameEventManager, GameEvent>.EventHandlerWrapper<HitArgs>.DefaultHandler, wrapper.Handler);
    }

    [Fact]
    public void Mounting_without_the_manager_registered_fails()
    {
        Assert.Throws<InvalidOperationException>(() => _owner.GetModule<EventModule<OtherEventManager, GameEvent>>());
    }

    /// <summary>
    /// Nothing registers this type, so mounting a module for it fails when the manager is looked
    /// up.
    /// </summary>
    public sealed class OtherEventManager : EventManager<GameEvent>
    {
        public OtherEventManager(QZEngine.Runtime.Meta.IReferencePoolService poolService) : base(poolService)
        {
        }
    }
}
