using Microsoft.Extensions.DependencyInjection;

namespace QZEngine.Runtime.Services;

/// <summary>Inheritance of one root's registrations by another.</summary>
public static class ServiceCollectionExtention
{
    /// <summary>
    /// Re-registers every base registration but the scope registry, with the same service type, lifetime and
    /// key, as a factory that resolves the service from the provider <paramref name="source"/> answers at
    /// resolve time. Returns <paramref name="collection"/>.
    /// </summary>
    public static IServiceCollection Inherit(this IServiceCollection collection, IServiceCollection baseCollection,
        Func<IServiceProvider> source)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(baseCollection);
        ArgumentNullException.ThrowIfNull(source);

        for (var i = 0; i < baseCollection.Count; i++)
        {
            var descriptor = baseCollection[i];
            var serviceType = descriptor.ServiceType;
            if (serviceType == typeof(CustomScopeManager)) continue;

            var lifetime = descriptor.Lifetime;
            if (lifetime is not (ServiceLifetime.Singleton or ServiceLifetime.Scoped or ServiceLifetime.Transient))
                throw new ArgumentOutOfRangeException(nameof(baseCollection), lifetime, "Unknown service lifetime.");

            collection.Add(descriptor.IsKeyedService
                ? new ServiceDescriptor(serviceType, descriptor.ServiceKey,
                    (_, key) => source().GetRequiredKeyedService(serviceType, key), lifetime)
                : new ServiceDescriptor(serviceType, _ => source().GetRequiredService(serviceType), lifetime));
        }

        return collection;
    }
}
