/*
 * Registers the reference pool service as a singleton, so a test that looks it up gets the same
 * pools as the collection handles and return helpers it exercises.
 */
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.AutoCollector;

/// <summary>A base root holding only the pool service.</summary>
internal sealed class PoolServiceSetting : IServicesConfigureSetting
{
    public void Config(IServiceCollection collection) => collection.AddSingleton<IReferencePoolService, ReferencePoolService>();

    public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
    {
    }
}
