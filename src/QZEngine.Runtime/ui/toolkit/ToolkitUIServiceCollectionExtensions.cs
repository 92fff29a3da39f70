using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.UI.Toolkit;

namespace QZEngine.Runtime.UI;

/// <summary>Registers the toolkit UI service: scoped behind <see cref="IToolkitUIService"/>, <see cref="IUIService"/> resolving the same object, and the stage's answers to the input services.</summary>
public static class ToolkitUIServiceCollectionExtensions
{
    public static IServiceCollection AddToolkitUIService(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.AddScoped<IToolkitUIService, ToolkitUIService>();
        services.AddScoped<IUIService>(static provider => provider.GetRequiredService<IToolkitUIService>());
        services.AddSingleton<ITouchUIProbe, StageTouchProbe>();
        return services;
    }
}
