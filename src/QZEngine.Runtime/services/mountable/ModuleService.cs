using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Module;

/// <summary>
/// The per-owner module service: a pooled table per owner (by identity) holding one pooled module per type. A
/// module is entered in its owner's table before it is mounted, so a mount that asks its owner for other modules,
/// or for itself, finds the same table. Frame-loop thread only.
/// </summary>
public class ModuleService : IModuleService
{
    private readonly Dictionary<IModuleTarget, ModuleCacheDict> _cached = new(ReferenceEqualityComparer.Instance);
    private readonly IReferencePoolService _poolService;

    public ModuleService(IReferencePoolService poolService)
    {
        ArgumentNullException.ThrowIfNull(poolService);
        _poolService = poolService;
    }

    private IQZLogger? DebugLogger { get; set; }

    /// <summary>The number of owners with a table.</summary>
    internal int OwnerCount => _cached.Count;

    public virtual void ReturnAllModule(IModuleTarget moduleTarget)
    {
        ArgumentNullException.ThrowIfNull(moduleTarget);
        if (_cached.Remove(moduleTarget, out var table)) _poolService.GetPool<ModuleCacheDict>().Return(table);
    }

    public virtual TModule GetModule<TModule>(IModuleTarget some) where TModule : class, IModule, new()
    {
        ArgumentNullException.ThrowIfNull(some);
        if (GetModuleFromTarget<TModule>(some, out var existing)) return existing!;

        var module = _poolService.GetPool<TModule>().Get().MarkReturnBySelf();
        CacheModule(some, module);
        if (module is IMountableModule mountable) mountable.Mount(some);
        return module;
    }

    public virtual void ReturnModule<TModule>(IModuleTarget target) where TModule : class, IModule, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_cached.TryGetValue(target, out var table)) table.Remove<TModule>();
    }

    public virtual bool EnableDebugLog
    {
        set => DebugLogger = value ? QZServices.Get<IQZLogger>(LoggerKeys.Default) : null;
    }

    public virtual bool TryGetModule<TModule>(IModuleTarget target, out TModule? module) where TModule : class, IModule =>
        GetModuleFromTarget(target, out module);

    /// <summary>Gives back every owner's modules and tables; a second call does nothing more.</summary>
    public virtual void Dispose()
    {
        if (_cached.Count > 0)
        {
            var tables = new ModuleCacheDict[_cached.Count];
            _cached.Values.CopyTo(tables, 0);
            _cached.Clear();
            var pool = _poolService.GetPool<ModuleCacheDict>();
            foreach (var table in tables) pool.Return(table);
        }

        DebugLogger = null;
        GC.SuppressFinalize(this);
    }

    private bool GetModuleFromTarget<TModule>(IModuleTarget target, out TModule? module) where TModule : class, IModule
    {
        if (_cached.TryGetValue(target, out var table)) return table.TryGet(out module);
        module = null;
        return false;
    }

    private void CacheModule<TModule>(IModuleTarget target, TModule module) where TModule : class, IModule
    {
        if (!_cached.TryGetValue(target, out var table))
        {
            table = _poolService.GetPool<ModuleCacheDict>().Get();
            _cached.Add(target, table);
            table.BindOwner(target, DebugLogger);
        }

        table.Add(module);
    }
}
