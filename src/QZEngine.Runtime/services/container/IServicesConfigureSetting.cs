using Microsoft.Extensions.DependencyInjection;

namespace QZEngine.Runtime.Services;

/// <summary>The set-up object of one container root.</summary>
public interface IServicesConfigureSetting
{
    /// <summary>Adds the root's registrations.</summary>
    void Config(IServiceCollection collection);

    /// <summary>Runs once the root is built; <paramref name="provider"/> is the root's "PlayerScope".</summary>
    void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider);
}
