/*
 * Supplies the set-ups and sample services that the container tests register. DelegateSetting
 * turns callbacks into a root set-up, and NamedGameSetting is one that can be created from its
 * name. The services make the container's choices visible: Tracked counts disposals, the two
 * IOverridden classes tell which registration answered, and KeyedThing carries the name its
 * factory gave it.
 */
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.Container;

/// <summary>A root set-up made of two callbacks.</summary>
internal sealed class DelegateSetting : IServicesConfigureSetting
{
    private readonly Action<IServiceCollection> _config;
    private readonly Action<IServiceCollection, IKeyedServiceProvider>? _afterConfig;

    public DelegateSetting(Action<IServiceCollection> config, Action<IServiceCollection, IKeyedServiceProvider>? afterConfig = null)
    {
        _config = config;
        _afterConfig = afterConfig;
    }

    public int AfterConfigCalls { get; private set; }

    public void Config(IServiceCollection collection) => _config(collection);

    public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
    {
        // Raised before the callback, so a run counts even when an assertion inside the callback
        // throws.
        AfterConfigCalls++;
        _afterConfig?.Invoke(collection, provider);
    }
}

/// <summary>A disposable service that counts its disposals.</summary>
public class Tracked : IDisposable
{
    public int DisposeCount { get; private set; }

    /// <summary>
    /// There is no guard against repeated calls: an object owned by two scopes or roots reaches 2,
    /// and tests assert exactly that.
    /// </summary>
    public void Dispose() => DisposeCount++;
}

public interface IBaseSingleton;

public interface IBaseScoped;

public interface IBaseTransient;

public interface IOverridden;

public sealed class BaseSingleton : Tracked, IBaseSingleton;

public sealed class BaseScoped : Tracked, IBaseScoped;

public sealed class BaseTransient : Tracked, IBaseTransient;

public sealed class BaseOverridden : IOverridden;

public sealed class GameOverridden : IOverridden;

public sealed class KeyedThing
{
    public KeyedThing(string name)
    {
        Name = name;
    }

    public string Name { get; }
}

/// <summary>A singleton that captures a scoped service: scope validation must refuse it.</summary>
public sealed class CapturesScoped
{
    public CapturesScoped(IBaseScoped scoped)
    {
        Scoped = scoped;
    }

    public IBaseScoped Scoped { get; }
}

/// <summary>The game set-up found by name.</summary>
public sealed class NamedGameSetting : IServicesConfigureSetting
{
    /// <summary>
    /// Static because the instance is created from its class name and the test has no reference to
    /// it. It carries over between tests, so reset it before use.
    /// </summary>
    public static int AfterConfigCalls;

    public void Config(IServiceCollection collection) => collection.AddScoped<IOverridden, GameOverridden>();

    public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider) => AfterConfigCalls++;
}

/// <summary>
/// Exists so that a lookup by name succeeds and only the cast to IServicesConfigureSetting fails.
/// </summary>
public sealed class NotASetting;
