using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>An action that drives a component of the tree's object, its agent.</summary>
public abstract class ActionTask<TAgent> : ActionTask where TAgent : Component
{
    /// <summary>The owner's component of type <typeparamref name="TAgent"/>, or none.</summary>
    public TAgent? Agent => AgentOf<TAgent>();
}
