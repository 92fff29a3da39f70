namespace Platform.BehaviourTrees;

/// <summary>How a condition compares two values: the numbers are stored in tree assets.</summary>
public enum ComparisonKind
{
    Equal = 0,
    Greater = 1,
    Less = 2,
    GreaterOrEqual = 3,
    LessOrEqual = 4,
}
