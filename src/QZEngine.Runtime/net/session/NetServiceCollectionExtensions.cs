using Microsoft.Extensions.DependencyInjection;

namespace QZEngine.Runtime.Net;

/// <summary>Container registrations of the game-server network layer.</summary>
public static class NetServiceCollectionExtensions
{
    /// <summary>
    /// Registers by type the singleton <see cref="NetHelper"/> (with its own request connection), the singleton
    /// <see cref="INetConnections"/> as <see cref="NetConnections"/> and the transient <see cref="INetConnection"/> as
    /// <see cref="NetConnection"/>; needs the keyed "Net" logger.
    /// </summary>
    public static IServiceCollection AddNetServices(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.AddSingleton<NetHelper>();
        services.AddSingleton<INetConnections, NetConnections>();
        services.AddTransient<INetConnection, NetConnection>();
        return services;
    }
}
