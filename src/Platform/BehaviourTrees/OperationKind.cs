namespace Platform.BehaviourTrees;

/// <summary>How an action combines a value with another: the numbers are stored in tree assets.</summary>
public enum OperationKind
{
    Set = 0,
    Add = 1,
    Subtract = 2,
    Multiply = 3,
    Divide = 4,
}
