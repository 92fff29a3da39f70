using Microsoft.Extensions.DependencyInjection;
using nimbrelsdk;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.SDK.Services;

namespace QZEngine.Runtime.SDK;

/// <summary>Container registrations of the native SDK's facade, the channel configuration, the SDK service and the SDK device service.</summary>
public static class SdkServiceCollectionExtensions
{
    /// <summary>
    /// Registers, as singletons: the process-wide <see cref="NimbrelSDK"/> instance, <see cref="SDKConfig"/>,
    /// <see cref="NimbSDKService"/> under <see cref="INimbSDKService"/>, <see cref="SDKDeviceService"/> under
    /// <see cref="ISDKDeviceService"/>, <see cref="INativeSDKBridge"/> and <see cref="ISDKDeviceIdSource"/> (the update
    /// check's device id) as the same object as the SDK service, and
    /// <see cref="UserDataService"/> under <see cref="IUserDataService"/>.
    /// </summary>
    public static IServiceCollection AddSDKServices(this IServiceCollection services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.AddSingleton(NimbrelSDK.getInstance());
        services.AddSingleton<SDKConfig>();
        services.AddSingleton<INimbSDKService, NimbSDKService>();
        services.AddSingleton<ISDKDeviceService, SDKDeviceService>();
        services.AddSingleton<INativeSDKBridge>(static provider => (INativeSDKBridge)provider.GetRequiredService<INimbSDKService>());
        services.AddSingleton<ISDKDeviceIdSource>(static provider => (ISDKDeviceIdSource)provider.GetRequiredService<INimbSDKService>());
        services.AddSingleton<IUserDataService, UserDataService>();
        return services;
    }
}
