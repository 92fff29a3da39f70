namespace Platform.BehaviourTrees;

/// <summary>A node of a tree: a task leaf or a composite of child nodes. Frame-loop thread only.</summary>
public abstract class BehaviourNode
{
    private protected BehaviourNode()
    {
    }

    /// <summary>One tick at the tree's run time (seconds since the run began).</summary>
    internal abstract NodeStatus Tick(float runTime);

    /// <summary>Stops every task below for the end of the run.</summary>
    internal abstract void Stop();

    internal abstract void Pause();

    internal abstract void CollectTasks(List<BehaviourTask> tasks);
}
