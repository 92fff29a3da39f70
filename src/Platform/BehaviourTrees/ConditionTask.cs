namespace Platform.BehaviourTrees;

/// <summary>A task that answers true or false at once when the tree checks it.</summary>
public abstract class ConditionTask : BehaviourTask
{
    /// <summary>The condition's answer now.</summary>
    public bool Check() => OnCheck();

    protected abstract bool OnCheck();
}
