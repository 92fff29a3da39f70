namespace Platform.BehaviourTrees;

/// <summary>Runs its children in order: fails at the first failure, succeeds when all succeed.</summary>
public sealed class Sequence : CompositeNode
{
    public Sequence(params BehaviourNode[] children) : base(children)
    {
    }

    private protected override NodeStatus Decisive => NodeStatus.Failure;
}
