namespace Platform.BehaviourTrees;

/// <summary>A node over ordered children that resumes a running child on the next tick.</summary>
public abstract class CompositeNode : BehaviourNode
{
    private readonly BehaviourNode[] _children;
    private int _current;

    private protected CompositeNode(BehaviourNode[] children)
    {
        ArgumentNullException.ThrowIfNull(children);
        foreach (var child in children) ArgumentNullException.ThrowIfNull(child, nameof(children));
        _children = children;
    }

    public IReadOnlyList<BehaviourNode> Children => _children;

    /// <summary>The status that ends the walk over the children (failure for a sequence, success for a selector).</summary>
    private protected abstract NodeStatus Decisive { get; }

    internal override NodeStatus Tick(float runTime)
    {
        for (; _current < _children.Length; _current++)
        {
            var status = _children[_current].Tick(runTime);
            if (status == NodeStatus.Running) return status;
            if (status == Decisive)
            {
                _current = 0;
                return status;
            }
        }
        _current = 0;
        return Decisive == NodeStatus.Failure ? NodeStatus.Success : NodeStatus.Failure;
    }

    internal override void Stop()
    {
        _current = 0;
        foreach (var child in _children) child.Stop();
    }

    internal override void Pause()
    {
        foreach (var child in _children) child.Pause();
    }

    internal override void CollectTasks(List<BehaviourTask> tasks)
    {
        foreach (var child in _children) child.CollectTasks(tasks);
    }
}
