using System.Reflection;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// Base of the tasks a tree runs: it knows the object that runs the tree and the tree's blackboard, and answers an
/// information text for the editor. Frame-loop thread only.
/// </summary>
public abstract class BehaviourTask
{
    /// <summary>The object whose runner runs the task; none before the tree starts.</summary>
    public GameObject? Owner { get; private set; }

    /// <summary>The blackboard of the tree; none before the tree starts.</summary>
    public Blackboard? Blackboard { get; private set; }

    /// <summary>The text the editor shows for the task; the type's name unless a task says more.</summary>
    public virtual string Info => GetType().Name;

    /// <summary>Ties the task and each of its blackboard parameters (its fields of that kind) to the tree.</summary>
    internal void Initialize(GameObject owner, Blackboard blackboard)
    {
        Owner = owner;
        Blackboard = blackboard;
        for (var type = GetType(); type is not null && type != typeof(BehaviourTask); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (field.GetValue(this) is BlackboardParameter parameter) parameter.Board = blackboard;
        }
    }

    /// <summary>The owner's component of type <typeparamref name="TAgent"/>, or none.</summary>
    protected TAgent? AgentOf<TAgent>() where TAgent : Component
        => Owner is { } owner && owner ? owner.GetComponent<TAgent>() : null;

    public override string ToString() => Info;
}
