namespace FixedPointBehaviourTasks.Actions;

/// <summary>Which distance <see cref="GetDistance"/> computes: the numbers are stored in tree assets.</summary>
public enum CalculateMode
{
    /// <summary>The exact distance.</summary>
    Normal = 0,

    /// <summary>The fast approximation.</summary>
    Fast = 1,

    /// <summary>The fastest approximation.</summary>
    Fastest = 2,
}
