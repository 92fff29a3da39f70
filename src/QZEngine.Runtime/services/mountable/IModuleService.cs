using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Module;

/// <summary>
/// One pooled module per owner and module type, made and mounted on the first request and given back with the
/// owner. Owners are compared by identity, module types by exact type. Frame-loop thread only.
/// </summary>
public interface IModuleService : IService, IDisposable
{
    /// <summary>Gives back all of the owner's modules and forgets the owner.</summary>
    void ReturnAllModule(IModuleTarget moduleTarget);

    /// <summary>The owner's module of <typeparamref name="TModule"/>, made and mounted on the first request.</summary>
    TModule GetModule<TModule>(IModuleTarget some) where TModule : class, IModule, new();

    /// <summary>Gives back the owner's module of <typeparamref name="TModule"/>, if it has one.</summary>
    void ReturnModule<TModule>(IModuleTarget target) where TModule : class, IModule, new();

    /// <summary>True gives module tables made from now on the "Default" logger; false takes it away.</summary>
    bool EnableDebugLog { set; }

    /// <summary>The owner's module of <typeparamref name="TModule"/> when it has one; never makes a module.</summary>
    bool TryGetModule<TModule>(IModuleTarget target, out TModule? module) where TModule : class, IModule
    {
        module = null;
        return false;
    }
}
