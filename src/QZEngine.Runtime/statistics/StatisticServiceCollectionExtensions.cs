using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Utils.Statistic;

namespace QZEngine.Runtime.SDK;

/// <summary>Container registration of the statistics service.</summary>
public static class StatisticServiceCollectionExtensions
{
    /// <summary>
    /// Registers <see cref="StatisticService"/> scoped under <see cref="IStatisticService"/> and, as the same
    /// object, <see cref="ILoginStepReporter"/>: a new one (and a reset login funnel) per player scope.
    /// </summary>
    public static IServiceCollection AddStatisticService(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.AddScoped<StatisticService>();
        services.AddScoped<IStatisticService>(static provider => provider.GetRequiredService<StatisticService>());
        services.AddScoped<ILoginStepReporter>(static provider => provider.GetRequiredService<StatisticService>());
        return services;
    }
}
