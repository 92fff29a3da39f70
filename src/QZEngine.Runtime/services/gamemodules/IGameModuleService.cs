using Microsoft.Extensions.DependencyInjection;

namespace QZEngine.Runtime.Services;

/// <summary>
/// A module that collects other modules from a registration collection and fans the lifecycle and the frame
/// callbacks out to them. Keyed "Engine" (one per process) and "Game" (one per player scope).
/// </summary>
public interface IGameModuleService : IGameModule, IBehaviourUpdate, IBehaviourFixedUpdate, IBehaviourLateUpdate,
    IEditorBehaviourModule, IBehaviourModule
{
    /// <summary>
    /// Replaces the collected modules by the objects that <paramref name="provider"/> resolves for the
    /// registrations of <paramref name="collection"/>, in registration order; <paramref name="filter"/>, when
    /// given, accepts or rejects each resolved object.
    /// </summary>
    void CollectGameModules(IServiceCollection collection, IKeyedServiceProvider provider, Func<object, bool>? filter);
}
