namespace QZEngine.Runtime.Meta;

public static class PriorityExtensions
{
    /// <summary>True exactly for <see cref="Priority.Max"/>.</summary>
    public static bool IsMax(this Priority priority) => priority == Priority.Max;
}
