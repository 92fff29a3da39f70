using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.SDK.Services.Customer.Custom;

namespace QZEngine.Runtime.SDK;

/// <summary>Container registrations of the support chat, the crash reporter's set-up and local notifications.</summary>
public static class SdkSupportServiceCollectionExtensions
{
    /// <summary>
    /// Registers, as singletons: <see cref="QZCustomerService"/> under <see cref="ICustomerService"/>,
    /// <see cref="CrashReportService"/>, and <see cref="NotificationService"/> under <see cref="INotificationService"/>.
    /// </summary>
    public static IServiceCollection AddSDKSupportServices(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.AddSingleton<ICustomerService, QZCustomerService>();
        services.AddSingleton<CrashReportService>();
        services.AddSingleton<INotificationService, NotificationService>();
        return services;
    }
}
