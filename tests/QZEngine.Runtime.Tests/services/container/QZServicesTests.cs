/*
 * Checks the static QZServices facade, which keeps a base root and an optional game root, each
 * with a current scope. Set-up runs base first, then game. Lookups go to the game scope while
 * there is one and otherwise to the base scope. Game set-up inherits the base registrations, so
 * services it does not override are the base objects themselves. ReCreatePlayerScope drops the
 * game side and renews the base scope, and Dispose tears everything down. Because this state is
 * static, each test case has its own _reset.
 */
using QZEngine.Runtime.Tests.TestSupport;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.Container;

public sealed class QZServicesTests : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    public void Dispose() => _reset.Dispose();

    /// <summary>
    /// Registers one service per lifetime, a scoped one for the game to override, and two keyed
    /// ones named after their key.
    /// </summary>
    private static DelegateSetting BaseSetting(Action<IServiceCollection, IKeyedServiceProvider>? after = null) => new(c =>
    {
        c.AddSingleton<IBaseSingleton, BaseSingleton>();
        c.AddScoped<IBaseScoped, BaseScoped>();
        c.AddTransient<IBaseTransient, BaseTransient>();
        c.AddScoped<IOverridden, BaseOverridden>();
        c.AddKeyedSingleton("A", (_, key) => new KeyedThing((string)key!));
        c.AddKeyedSingleton("B", (_, key) => new KeyedThing((string)key!));
    }, after);

    /// <summary>
    /// Overrides only IOverridden, so anything else resolved after this set-up must have been
    /// inherited from the base.
    /// </summary>
    private static DelegateSetting GameSetting(Action<IServiceCollection, IKeyedServiceProvider>? after = null) =>
        new(c => c.AddScoped<IOverridden, GameOverridden>(), after);

    [Fact]
    public void Lookups_before_any_set_up_find_nothing()
    {
        Assert.Null(QZServices.Get<IBaseSingleton>());
        Assert.Null(QZServices.Get<KeyedThing>("A"));
        var required = Assert.Throws<InvalidOperationException>(() => QZServices.GetRequired<IBaseSingleton>());
        // The message equals that of a plain InvalidOperationException, so the facade adds no text
        // of its own.
        Assert.Equal(new InvalidOperationException().Message, required.Message);
        Assert.Throws<InvalidOperationException>(() => QZServices.GetRequired<KeyedThing>("A"));
        // GetAll does not return an empty sequence before set-up: it throws, unlike Get.
        Assert.Throws<ArgumentNullException>(() => QZServices.GetAll<IBaseSingleton>());
    }

    [Fact]
    public void Lookups_follow_base_then_game_then_base_after_restart_then_new_game()
    {
        QZServices.SetUpBaseService(BaseSetting());
        var baseScoped = QZServices.GetRequired<IBaseScoped>();
        var singleton = QZServices.GetRequired<IBaseSingleton>();
        Assert.IsType<BaseOverridden>(QZServices.GetRequired<IOverridden>());

        QZServices.SetUpService(GameSetting());
        Assert.IsType<GameOverridden>(QZServices.GetRequired<IOverridden>());
        // The OfType filter lets the inherited base registration appear in the sequence too. Only
        // the number of game entries is fixed, at one.
        Assert.IsType<GameOverridden>(Assert.Single(QZServices.GetAll<IOverridden>().OfType<GameOverridden>()));
        // Inherited scoped services resolve through the base scope, so an object taken before the
        // game set-up stays valid after it.
        Assert.Same(baseScoped, QZServices.GetRequired<IBaseScoped>());
        Assert.Same(singleton, QZServices.GetRequired<IBaseSingleton>());
        Assert.Equal("B", QZServices.GetRequired<KeyedThing>("B").Name);

        QZServices.ReCreatePlayerScope();
        // After the restart no game scope is left, so the base registration answers again until
        // SetUpService is called anew.
        Assert.IsType<BaseOverridden>(QZServices.GetRequired<IOverridden>());
        Assert.All(QZServices.GetAll<IOverridden>(), o => Assert.IsType<BaseOverridden>(o));
        var restartedScoped = QZServices.GetRequired<IBaseScoped>();
        Assert.NotSame(baseScoped, restartedScoped);
        Assert.Same(singleton, QZServices.GetRequired<IBaseSingleton>());

        QZServices.SetUpService(GameSetting());
        Assert.IsType<GameOverridden>(QZServices.GetRequired<IOverridden>());
        // The second game set-up must inherit from the renewed base scope, not from the one that
        // was current at the first.
        Assert.Same(restartedScoped, QZServices.GetRequired<IBaseScoped>());
        Assert.Same(singleton, QZServices.GetRequired<IBaseSingleton>());
    }

    [Fact]
    public void Singletons_live_per_root_scoped_per_scope_and_transients_per_resolution()
    {
        QZServices.SetUpBaseService(BaseSetting());
        Assert.Same(QZServices.GetRequired<IBaseSingleton>(), QZServices.GetRequired<IBaseSingleton>());
        Assert.Same(QZServices.GetRequired<IBaseScoped>(), QZServices.GetRequired<IBaseScoped>());
        Assert.NotSame(QZServices.GetRequired<IBaseTransient>(), QZServices.GetRequired<IBaseTransient>());

        var scoped = QZServices.GetRequired<IBaseScoped>();
        var singleton = QZServices.GetRequired<IBaseSingleton>();
        QZServices.ReCreatePlayerScope();
        Assert.NotSame(scoped, QZServices.GetRequired<IBaseScoped>());
        Assert.Same(singleton, QZServices.GetRequired<IBaseSingleton>());
    }

    [Fact]
    public void A_type_registered_twice_resolves_through_its_last_registration()
    {
        QZServices.SetUpBaseService(new DelegateSetting(c =>
        {
            c.AddScoped<IOverridden, BaseOverridden>();
            c.AddScoped<IOverridden, GameOverridden>();
        }));

        Assert.IsType<GameOverridden>(QZServices.GetRequired<IOverridden>());
        Assert.Same(QZServices.GetRequired<IOverridden>(), QZServices.GetRequired<IOverridden>());
        // The earlier registration is hidden from single lookups but not removed, so GetAll still
        // lists both.
        Assert.Equal(2, QZServices.GetAll<IOverridden>().Count());
    }

    [Fact]
    public void A_scoped_service_resolved_from_a_root_fails()
    {
        QZServices.SetUpBaseService(new DelegateSetting(c =>
        {
            c.AddScoped<IBaseScoped, BaseScoped>();
            c.AddSingleton<CapturesScoped>();
        }));

        // Asking the root directly skips the current scope, which scope validation refuses. The
        // singleton on the next line fails for the same reason, as its constructor wants a scoped
        // service.
        Assert.Throws<InvalidOperationException>(() => QZServices.BaseRoot!.GetRequiredService<IBaseScoped>());
        Assert.Throws<InvalidOperationException>(() => QZServices.GetRequired<CapturesScoped>());

        // An empty game set-up still inherits IBaseScoped. The game root refuses it directly,
        // while the facade finds it through the game scope.
        QZServices.SetUpService(new DelegateSetting(_ => { }));
        Assert.Throws<InvalidOperationException>(() => QZServices.GameRoot!.GetRequiredService<IBaseScoped>());
        Assert.NotNull(QZServices.GetRequired<IBaseScoped>());
    }

    [Fact]
    public void Game_registrations_win_over_inherited_ones_and_inherited_services_are_the_base_objects()
    {
        QZServices.SetUpBaseService(BaseSetting());
        var baseSingleton = QZServices.GetRequired<IBaseSingleton>();
        var baseKeyed = QZServices.GetRequired<KeyedThing>("A");

        QZServices.SetUpService(new DelegateSetting(c =>
        {
            c.AddScoped<IOverridden, GameOverridden>();
            // Only key A is replaced, so B must still reach the base factory. Inheritance is
            // decided per type and key, not per type alone.
            c.AddKeyedSingleton("A", (_, _) => new KeyedThing("game A"));
        }));

        Assert.IsType<GameOverridden>(QZServices.GetRequired<IOverridden>());
        Assert.Equal("game A", QZServices.GetRequired<KeyedThing>("A").Name);
        Assert.Same(baseSingleton, QZServices.GetRequired<IBaseSingleton>());
        Assert.NotSame(baseKeyed, QZServices.GetRequired<KeyedThing>("A"));
        Assert.Equal(["B"], new[] { QZServices.GetRequired<KeyedThing>("B").Name });
    }

    [Fact]
    public void Game_after_config_already_resolves_from_the_new_game_scope()
    {
        QZServices.SetUpBaseService(BaseSetting());
        IOverridden? seen = null;
        QZServices.SetUpService(GameSetting((_, provider) =>
        {
            seen = QZServices.GetRequired<IOverridden>();
            // Both sides give the same scoped object, so the callback's provider is the current
            // game scope and not the root. It must be in place before the callback runs, or the
            // lookup above would return the base class.
            Assert.Same(provider.GetRequiredService<IOverridden>(), seen);
        }));

        Assert.IsType<GameOverridden>(seen);
    }

    [Fact]
    public void Base_after_config_runs_with_the_base_scope_already_set_and_again_on_reset()
    {
        var setting = BaseSetting((_, provider) => Assert.Same(provider.GetRequiredService<IBaseScoped>(), QZServices.GetRequired<IBaseScoped>()));
        QZServices.SetUpBaseService(setting);
        QZServices.ReCreatePlayerScope();
        QZServices.ReSetBaseService(setting);
        // Three calls but two runs: set-up and reset receive the setting, while recreating the
        // scope takes none and so runs no callback.
        Assert.Equal(2, setting.AfterConfigCalls);
    }

    [Fact]
    public void Scoped_objects_are_disposed_with_their_scope_and_singletons_with_their_root()
    {
        QZServices.SetUpBaseService(BaseSetting());
        // The cast is needed because the service interfaces do not expose DisposeCount.
        var scoped = (Tracked)QZServices.GetRequired<IBaseScoped>();
        var transient = (Tracked)QZServices.GetRequired<IBaseTransient>();
        var singleton = (Tracked)QZServices.GetRequired<IBaseSingleton>();

        QZServices.ReCreatePlayerScope();
        Assert.Equal(1, scoped.DisposeCount);
        // The container keeps track of disposable transients too and releases them with the scope
        // that created them.
        Assert.Equal(1, transient.DisposeCount);
        Assert.Equal(0, singleton.DisposeCount);

        var nextScoped = (Tracked)QZServices.GetRequired<IBaseScoped>();
        QZServices.Dispose();
        Assert.Equal(1, nextScoped.DisposeCount);
        Assert.Equal(1, singleton.DisposeCount);
        Assert.Null(QZServices.Get<IBaseSingleton>());
    }

    [Fact]
    public void A_restart_disposes_the_game_scope_and_its_inherited_objects_before_lookups_fall_back()
    {
        QZServices.SetUpBaseService(BaseSetting());
        QZServices.SetUpService(GameSetting());
        var scoped = (Tracked)QZServices.GetRequired<IBaseScoped>();

        QZServices.ReCreatePlayerScope();

        // Served by the game scope (inherited) and the old base scope: disposed by both.
        Assert.Equal(2, scoped.DisposeCount);
        Assert.NotSame(scoped, QZServices.GetRequired<IBaseScoped>());
    }

    [Fact]
    public void The_old_scope_is_disposed_after_the_new_one_is_in_place()
    {
        IBaseScoped? seenDuringDispose = null;
        QZServices.SetUpBaseService(new DelegateSetting(c =>
        {
            c.AddScoped<IBaseScoped, BaseScoped>();
            // The probe performs a lookup at the moment the old scope is being disposed, which
            // records what other code would see at that point.
            c.AddScoped(_ => new DisposeProbe(() => seenDuringDispose = QZServices.GetRequired<IBaseScoped>()));
        }));
        var oldScoped = QZServices.GetRequired<IBaseScoped>();
        // A scope disposes only what it has created, so without this lookup the probe would never
        // run.
        QZServices.GetRequired<DisposeProbe>();

        QZServices.ReCreatePlayerScope();

        Assert.NotNull(seenDuringDispose);
        // With the order reversed, the lookup would meet the scope being torn down instead of a
        // fresh object.
        Assert.NotSame(oldScoped, seenDuringDispose);
    }

    /// <summary>
    /// Each row breaks a different step: the module is not found, the type is not found in it, or
    /// the type is found but is not a set-up.
    /// </summary>
    [Theory]
    [InlineData("No.Such.Module", "X", typeof(InvalidOperationException))]
    [InlineData("QZEngine.Runtime.Tests", "No.Such.Type", typeof(ArgumentNullException))]
    [InlineData("QZEngine.Runtime.Tests", "QZEngine.Runtime.Tests.Services.Container.NotASetting", typeof(InvalidCastException))]
    public void Game_set_up_by_name_fails_clearly(string assembly, string className, Type error)
    {
        QZServices.SetUpBaseService(BaseSetting());
        var thrown = Record.Exception(() => QZServices.SetUpService(assembly, className));
        // IsType wants the exact class, so a derived or more general exception would fail the
        // test.
        Assert.IsType(error, thrown);
    }

    [Fact]
    public void Game_set_up_is_found_by_module_and_class_name()
    {
        // The counter is static and may hold runs from earlier in the process.
        NamedGameSetting.AfterConfigCalls = 0;
        QZServices.SetUpBaseService(BaseSetting());
        QZServices.SetUpService("QZEngine.Runtime.Tests", typeof(NamedGameSetting).FullName!);
        Assert.Equal(1, NamedGameSetting.AfterConfigCalls);
        Assert.IsType<GameOverridden>(QZServices.GetRequired<IOverridden>());
    }

    [Fact]
    public void Inherit_refuses_an_unknown_lifetime()
    {
        IServiceCollection baseCollection = new ServiceCollection();
        // The defined lifetimes are 0 to 2, so 7 matches none and Inherit must throw instead of
        // skipping the entry. The callback returning null shows that no provider is needed to get
        // that far.
        baseCollection.Add(new ServiceDescriptor(typeof(IBaseScoped), typeof(BaseScoped), (ServiceLifetime)7));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ServiceCollection().Inherit(baseCollection, () => null!));
    }

    [Fact]
    public void Teardown_tolerates_services_disposed_by_both_roots()
    {
        QZServices.SetUpBaseService(BaseSetting());
        QZServices.SetUpService(GameSetting());
        var singleton = (Tracked)QZServices.GetRequired<IBaseSingleton>();

        QZServices.Dispose();

        // The game root resolved the inherited singleton and so disposes it as well as the base
        // root, giving 2. Services that live in the base must therefore tolerate a second Dispose.
        Assert.Equal(2, singleton.DisposeCount);
        Assert.Null(QZServices.Get<IBaseSingleton>());
        // Disposing again with nothing set up must not throw.
        QZServices.Dispose();
    }

    private sealed class DisposeProbe : IDisposable
    {
        private readonly Action _onDispose;

        public DisposeProbe(Action onDispose)
        {
            _onDispose = onDispose;
        }

        public void Dispose() => _onDispose();
    }
}
