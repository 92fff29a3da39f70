using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;

namespace QZEngine.Runtime.Services;

/// <summary>
/// The named-scope registry of one container root. Safe to call from any thread: a scope name is only ever
/// backed by one created scope, so no scope is left behind undisposed by a race.
/// </summary>
public sealed class CustomScopeManager
{
    /// <summary>The name of the scope that holds the player's scoped services.</summary>
    public const string PlayerScope = "PlayerScope";

    private static readonly Func<string, IServiceScopeFactory, Lazy<IServiceScope>> s_newScope =
        static (_, factory) => new Lazy<IServiceScope>(factory.CreateScope, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly IServiceScopeFactory _scopeFactory;
    private readonly ConcurrentDictionary<string, Lazy<IServiceScope>> _scopes = new(StringComparer.Ordinal);

    public CustomScopeManager(IServiceScopeFactory scopeFactory)
    {
        _scopeFactory = scopeFactory;
    }

    /// <summary>The provider of "PlayerScope", created on first use.</summary>
    public IKeyedServiceProvider PlayerServiceProvider => CreateScope(PlayerScope);

    /// <summary>Gets or creates the named scope and answers its provider.</summary>
    public IKeyedServiceProvider CreateScope(string name)
    {
        var scope = _scopes.GetOrAdd(name, s_newScope, _scopeFactory).Value;
        return (IKeyedServiceProvider)scope.ServiceProvider;
    }

    /// <summary>Removes and disposes the named scope when it is open.</summary>
    public void DisposeScope(string name)
    {
        if (_scopes.TryRemove(name, out var scope)) scope.Value.Dispose();
    }

    /// <summary>
    /// Replaces the named scope: the new scope exists, and is stored in <paramref name="provider"/>, before
    /// the old one's objects are disposed.
    /// </summary>
    public void ReCreateScope(string name, ref IKeyedServiceProvider? provider)
    {
        _scopes.TryRemove(name, out var old);
        provider = CreateScope(name);
        old?.Value.Dispose();
    }
}
