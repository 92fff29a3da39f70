namespace Platform.BehaviourTrees;

/// <summary>Where a task or node stands in the current tick.</summary>
public enum NodeStatus
{
    /// <summary>Not started, or stopped.</summary>
    Resting = 0,
    Running = 1,
    Success = 2,
    Failure = 3,
}
