using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// The static service lookup over the two container roots. Lookups prefer the game "PlayerScope" while the
/// game root and its scope exist and fall back to the base "PlayerScope". Set-up, restart and teardown run
/// on the main thread; the lookups take no lock.
/// </summary>
public static class QZServices
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static ServiceProvider? _baseRoot;
    private static IServiceCollection? _baseServiceCollection;
    private static IKeyedServiceProvider? _baseScope;
    private static ServiceProvider? _root;
    private static IKeyedServiceProvider? _scope;
#pragma warning restore IDE1006

    private static readonly Func<IServiceProvider> s_currentBaseScope =
        static () => _baseScope ?? throw new InvalidOperationException("The base root has no \"PlayerScope\".");

    /// <summary>The base root, for tests.</summary>
    internal static IServiceProvider? BaseRoot => _baseRoot;

    /// <summary>The game root, for tests.</summary>
    internal static IServiceProvider? GameRoot => _root;

    /// <summary>The service of <typeparamref name="T"/>, or the default value when none is registered or no root exists.</summary>
    public static T? Get<T>()
    {
        var provider = CurrentProvider();
        return provider is null ? default : provider.GetService<T>();
    }

    /// <summary>The service of <typeparamref name="T"/> under <paramref name="key"/>, or the default value.</summary>
    public static T? Get<T>(object? key)
    {
        var provider = CurrentProvider();
        return provider is null ? default : provider.GetKeyedService<T>(key);
    }

    /// <summary>The service of <typeparamref name="T"/>; throws when no root exists or it is not registered.</summary>
    public static T GetRequired<T>() where T : notnull
    {
        var provider = CurrentProvider() ?? throw new InvalidOperationException();
        return provider.GetRequiredService<T>();
    }

    /// <summary>The service of <typeparamref name="T"/> under <paramref name="key"/>; throws as <see cref="GetRequired{T}()"/>.</summary>
    public static T GetRequired<T>(object? key) where T : notnull
    {
        var provider = CurrentProvider() ?? throw new InvalidOperationException();
        return provider.GetRequiredKeyedService<T>(key);
    }

    /// <summary>Every registration of <typeparamref name="T"/> from the game scope when set, else from the base scope.</summary>
    public static IEnumerable<T> GetAll<T>()
    {
        IServiceProvider? provider = _scope ?? _baseScope;
        return provider!.GetServices<T>();
    }

    /// <summary>Builds the base root from a new <typeparamref name="T"/>.</summary>
    public static void SetUpBaseService<T>() where T : IServicesConfigureSetting, new() => SetUpBaseService(new T());

    /// <summary>Builds the base root: registrations, root, log service, "PlayerScope", then <c>AfterConfig</c>.</summary>
    public static void SetUpBaseService<T>(T setting) where T : IServicesConfigureSetting
    {
        ArgumentNullException.ThrowIfNull(setting);
        var collection = new ServiceCollection();
        _baseServiceCollection = collection;
        collection.AddSingleton<CustomScopeManager>();
        setting.Config(collection);

        _baseRoot = Build(collection);
        _baseRoot.GetService<ILogService>();
        _baseScope = _baseRoot.GetRequiredService<CustomScopeManager>().PlayerServiceProvider;
        setting.AfterConfig(collection, _baseScope);
    }

    /// <summary>Runs <c>AfterConfig</c> of <paramref name="setting"/> again on the base registrations and the current base scope.</summary>
    public static void ReSetBaseService(IServicesConfigureSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (_baseServiceCollection is null || _baseScope is null)
            throw new InvalidOperationException("The base root is not built.");
        setting.AfterConfig(_baseServiceCollection, _baseScope);
    }

    /// <summary>
    /// Builds the game root: it inherits every base registration, then takes the game's own, which win over
    /// inherited ones of the same type. A previous game root is replaced, not disposed.
    /// </summary>
    public static void SetUpService<T>(T setting) where T : IServicesConfigureSetting
    {
        ArgumentNullException.ThrowIfNull(setting);
        var baseCollection = _baseServiceCollection ?? throw new InvalidOperationException("The base root is not built.");
        var collection = new ServiceCollection();
        collection.AddSingleton<CustomScopeManager>();
        collection.Inherit(baseCollection, s_currentBaseScope);
        setting.Config(collection);

        _root = Build(collection);
        _root.GetService<ILogService>();
        _scope = _root.GetRequiredService<CustomScopeManager>().PlayerServiceProvider;
        setting.AfterConfig(collection, _scope);
    }

    /// <summary>
    /// Builds the game root from the set-up class <paramref name="className"/> of the first loaded code module
    /// whose simple name is <paramref name="assemblyName"/>.
    /// </summary>
    public static void SetUpService(string assemblyName, string className)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().First(a => a.GetName().Name == assemblyName);
        var type = assembly.GetType(className);
        var setting = (IServicesConfigureSetting)Activator.CreateInstance(type!)!;
        SetUpService(setting);
    }

    /// <summary>
    /// The restart: drops the game "PlayerScope" (the game root stays) and replaces the base one, so the
    /// scoped services of both roots are created anew while the singletons survive.
    /// </summary>
    public static void ReCreatePlayerScope()
    {
        if (_scope is not null)
        {
            _scope = null;
            _root?.GetRequiredService<CustomScopeManager>().DisposeScope(CustomScopeManager.PlayerScope);
        }

        if (_baseScope is not null && _baseRoot is not null)
            _baseRoot.GetRequiredService<CustomScopeManager>().ReCreateScope(CustomScopeManager.PlayerScope, ref _baseScope);
    }

    /// <summary>Disposes the game root and then the base root, each after its "PlayerScope"; lookups then find nothing.</summary>
    public static void Dispose()
    {
        var root = _root;
        var baseRoot = _baseRoot;
        _root = null;
        _scope = null;
        try
        {
            DisposeRoot(root);
        }
        finally
        {
            _baseRoot = null;
            _baseScope = null;
            _baseServiceCollection = null;
            DisposeRoot(baseRoot);
        }
    }

    private static IKeyedServiceProvider? CurrentProvider()
    {
        if (_root is not null && _scope is not null) return _scope;
        return _baseRoot is not null ? _baseScope : null;
    }

    private static ServiceProvider Build(IServiceCollection collection) =>
        collection.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true });

    private static void DisposeRoot(ServiceProvider? root)
    {
        if (root is null) return;
        try
        {
            root.GetRequiredService<CustomScopeManager>().DisposeScope(CustomScopeManager.PlayerScope);
        }
        finally
        {
            root.Dispose();
        }
    }
}
