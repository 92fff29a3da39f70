using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>A condition that reads a component of the tree's object, its agent.</summary>
public abstract class ConditionTask<TAgent> : ConditionTask where TAgent : Component
{
    /// <summary>The owner's component of type <typeparamref name="TAgent"/>, or none.</summary>
    public TAgent? Agent => AgentOf<TAgent>();
}
