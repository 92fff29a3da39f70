namespace Platform.BehaviourTrees;

/// <summary>A task field that is either its own value or bound, by name, to a variable of the tree's blackboard.</summary>
public abstract class BlackboardParameter
{
    /// <summary>The bound variable's name; none or empty for a local value.</summary>
    public string? Name { get; set; }

    /// <summary>True when the parameter reads and writes a blackboard variable.</summary>
    public bool IsBound => !string.IsNullOrEmpty(Name);

    /// <summary>The type of the value.</summary>
    public abstract Type ValueType { get; }

    internal Blackboard? Board { get; set; }
}
