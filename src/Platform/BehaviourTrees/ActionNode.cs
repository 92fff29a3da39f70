/*
 * Wraps one task as a leaf of the tree, passing Tick, Stop and Pause on to it and logging what its
 * callbacks throw, so the exception does not reach the caller.
 */
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>A leaf that runs its action; an action that throws fails (the exception is logged), the tree goes on.</summary>
public sealed class ActionNode : BehaviourNode
{
    public ActionNode(ActionTask task)
    {
        Task = task ?? throw new ArgumentNullException(nameof(task));
    }

    public ActionTask Task { get; }

    internal override NodeStatus Tick(float runTime)
    {
        try
        {
            return Task.Execute(runTime);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            // Without this the task would still count as running, and the next tick would go on
            // with OnUpdate instead of starting it again through OnExecute.
            Task.Fail();
            return NodeStatus.Failure;
        }
    }

    internal override void Stop()
    {
        try
        {
            Task.Stop();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal override void Pause()
    {
        try
        {
            Task.Pause();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal override void CollectTasks(List<BehaviourTask> tasks) => tasks.Add(Task);
}
