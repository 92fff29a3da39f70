using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>A leaf that succeeds when its condition holds; a condition that throws fails (the exception is logged).</summary>
public sealed class ConditionNode : BehaviourNode
{
    public ConditionNode(ConditionTask task)
    {
        Task = task ?? throw new ArgumentNullException(nameof(task));
    }

    public ConditionTask Task { get; }

    internal override NodeStatus Tick(float runTime)
    {
        try
        {
            return Task.Check() ? NodeStatus.Success : NodeStatus.Failure;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return NodeStatus.Failure;
        }
    }

    internal override void Stop() { }

    internal override void Pause() { }

    internal override void CollectTasks(List<BehaviourTask> tasks) => tasks.Add(Task);
}
