using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Module;

/// <summary>Module calls on an owner through the module service of the container; without one they answer none or do nothing.</summary>
public static class ModuleExt
{
    public static TModule? GetModule<TModule>(this IModuleTarget target) where TModule : class, IModule, new() =>
        QZServices.Get<IModuleService>()?.GetModule<TModule>(target);

    public static void ReturnModule<TModule>(this IModuleTarget target) where TModule : class, IModule, new() =>
        QZServices.Get<IModuleService>()?.ReturnModule<TModule>(target);

    public static void ReturnAllModule(this IModuleTarget target) => QZServices.Get<IModuleService>()?.ReturnAllModule(target);
}
