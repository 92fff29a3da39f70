namespace QZEngine.Runtime.Meta;

/// <summary>Lanes of the work queues and the priority of loads and downloads; <see cref="Max"/> runs at once.</summary>
public enum Priority
{
    Low = 0,
    Normal = 1,
    High = 2,
    Max = 3,
}
