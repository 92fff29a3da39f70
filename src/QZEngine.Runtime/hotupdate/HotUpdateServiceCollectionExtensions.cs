using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>The hot update's registrations in the base container.</summary>
public static class HotUpdateServiceCollectionExtensions
{
    /// <summary>
    /// Scoped <see cref="HotUpdateService"/> as <see cref="IHotUpdateService"/> and, through a factory returning
    /// the same object, <see cref="IDynamicFileService"/>; scoped <see cref="HotUpdateSource"/> as
    /// <see cref="IHotUpdateSource"/>. <see cref="HotUpdateConf"/> is registered by the start-up.
    /// </summary>
    public static IServiceCollection AddHotUpdateServices(this IServiceCollection collection)
    {
        collection.AddScoped<HotUpdateService>();
        collection.AddScoped<IHotUpdateService>(static provider => provider.GetRequiredService<HotUpdateService>());
        collection.AddScoped<IDynamicFileService>(static provider => provider.GetRequiredService<HotUpdateService>());
        collection.AddScoped<IHotUpdateSource, HotUpdateSource>();
        return collection;
    }
}
