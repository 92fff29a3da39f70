/*
 * Checks that CustomScopeManager keeps one service scope per name, even when threads ask for it at
 * the same time, and that disposing a name releases its objects and frees the name for a new
 * scope.
 */
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.Container;

public sealed class CustomScopeManagerTests
{
    [Fact]
    public void Racing_threads_share_one_named_scope()
    {
        var created = 0;
        var collection = new ServiceCollection();
        collection.AddSingleton<CustomScopeManager>();
        collection.AddScoped(_ =>
        {
            Interlocked.Increment(ref created);
            return new BaseScoped();
        });
        // Scope validation refuses scoped services taken from the root, so resolving BaseScoped
        // below shows that the manager returned a real scope.
        using var root = collection.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true });
        var manager = root.GetRequiredService<CustomScopeManager>();

        var providers = new IKeyedServiceProvider[16];
        using var start = new Barrier(providers.Length);
        Parallel.For(0, providers.Length, new ParallelOptions { MaxDegreeOfParallelism = providers.Length }, i =>
        {
            // No thread goes on until all sixteen have arrived, which makes the CreateScope calls
            // overlap.
            start.SignalAndWait();
            providers[i] = manager.CreateScope("Race");
            providers[i].GetRequiredService<BaseScoped>();
        });

        Assert.All(providers, p => Assert.Same(providers[0], p));
        // A scoped factory runs once per scope, so a count above 1 would reveal a second scope
        // even if the returned providers matched.
        Assert.Equal(1, created);
    }

    [Fact]
    public void Disposing_a_named_scope_disposes_its_objects_once_and_a_missing_name_does_nothing()
    {
        var collection = new ServiceCollection();
        collection.AddSingleton<CustomScopeManager>();
        collection.AddScoped<BaseScoped>();
        using var root = collection.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true });
        var manager = root.GetRequiredService<CustomScopeManager>();
        var scoped = manager.CreateScope("X").GetRequiredService<BaseScoped>();

        manager.DisposeScope("X");
        manager.DisposeScope("X");
        manager.DisposeScope("Never");

        Assert.Equal(1, scoped.DisposeCount);
        // The disposed scope must have been forgotten, or this would return the old provider.
        Assert.NotSame(scoped, manager.CreateScope("X").GetRequiredService<BaseScoped>());
    }
}
