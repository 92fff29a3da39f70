using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UniBundles;

/// <summary>Container registrations of the bundle service and its asset loader (the settings are registered by the start-up code).</summary>
public static class UniBundleServiceCollectionExtensions
{
    /// <summary>
    /// Registers <see cref="UniBundleService"/> scoped, <see cref="IUniBundleService"/> as that service and
    /// <see cref="IUniAssetLoader"/> as its loader, both scoped.
    /// </summary>
    public static IServiceCollection AddUniBundleService(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.AddScoped<UniBundleService>();
        services.AddScoped<IUniBundleService>(static provider => provider.GetRequiredService<UniBundleService>());
        services.AddScoped<IUniAssetLoader>(static provider => provider.GetRequiredService<UniBundleService>().UniLoader);
        return services;
    }
}
