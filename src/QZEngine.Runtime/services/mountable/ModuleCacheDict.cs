using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Module;

/// <summary>The module table of one owner: at most one module per exact type. Pooled; bound to one owner at a time.</summary>
public sealed class ModuleCacheDict : IDisposable
{
    private readonly Dictionary<Type, IModule> _cache = new();
    private IModuleTarget? _owner;
    private IQZLogger? _logger;

    /// <summary>The number of modules held.</summary>
    public int Count => _cache.Count;

    /// <summary>Stores <paramref name="module"/> under the exact type <typeparamref name="T"/>, replacing an entry of that type.</summary>
    public void Add<T>(T module) where T : class, IModule
    {
        ArgumentNullException.ThrowIfNull(module);
        _cache[typeof(T)] = module;
    }

    /// <summary>Removes the entry of <typeparamref name="T"/> and gives its module back to its pool.</summary>
    public void Remove<T>() where T : class, IModule
    {
        if (_cache.Remove(typeof(T), out var module)) module.ReturnToPool();
    }

    public bool TryGet<T>(out T? module) where T : class, IModule
    {
        if (_cache.TryGetValue(typeof(T), out var found) && found is T typed)
        {
            module = typed;
            return true;
        }

        module = null;
        return false;
    }

    /// <summary>Binds the table to <paramref name="owner"/>; a table already bound fails.</summary>
    public void BindOwner(IModuleTarget owner, IQZLogger? logger)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _logger = logger;
        if (_owner is not null)
            throw new InvalidOperationException(string.Format("ModuleCacheDict Owner is Not Null {0} new Owner is {1}", _owner, owner));
        _logger?.Info("Bind Module Owner {0}", owner);
        _owner = owner;
    }

    /// <summary>Gives back every module and unbinds the owner. A module released here that asks the table for others finds it empty.</summary>
    public void Dispose()
    {
        if (_cache.Count > 0)
        {
            var modules = new IModule[_cache.Count];
            _cache.Values.CopyTo(modules, 0);
            _cache.Clear();
            foreach (var module in modules) module.ReturnToPool();
        }

        if (_owner is not null) _logger?.Info("Release Module Owner {0}", _owner);
        _owner = null;
        _logger = null;
    }
}
