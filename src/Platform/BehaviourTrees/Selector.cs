namespace Platform.BehaviourTrees;

/// <summary>Tries its children in order: succeeds at the first success, fails when all fail.</summary>
public sealed class Selector : CompositeNode
{
    public Selector(params BehaviourNode[] children) : base(children)
    {
    }

    private protected override NodeStatus Decisive => NodeStatus.Success;
}
