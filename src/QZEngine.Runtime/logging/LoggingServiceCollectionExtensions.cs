using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils;

/// <summary>Container registrations of the log service, the logger factory and the keyed loggers.</summary>
public static class LoggingServiceCollectionExtensions
{
    /// <summary>Registers <see cref="ILogService"/> as <see cref="LogService"/> and <see cref="QZLoggerFactory"/>, both singletons built by type.</summary>
    public static IServiceCollection AddLogServices(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.AddSingleton<ILogService, LogService>();
        services.AddSingleton<QZLoggerFactory>();
        return services;
    }

    /// <summary>
    /// Registers one singleton <see cref="IQZLogger"/> per key of <see cref="LoggerKeys.All"/>, in that order, made by
    /// <see cref="QZLoggerFactory.GetLogger(IServiceProvider, object?)"/>; needs a registered <see cref="QZLoggerFactory"/>.
    /// </summary>
    public static IServiceCollection AddKeyedLoggers(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        foreach (var key in LoggerKeys.All)
            services.AddKeyedSingleton<IQZLogger>(key, QZLoggerFactory.GetLogger);
        return services;
    }
}
