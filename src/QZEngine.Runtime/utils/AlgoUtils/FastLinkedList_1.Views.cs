/*
 * Reads values by position, counted from either end, walking in from the nearer one.
 */
namespace QZEngine.Runtime.Utils.AlgoUtils;

public partial class FastLinkedList<T>
{
    internal T? ValueAt(int index, bool fromHead)
    {
        if (index < 0 || index >= count) return default;
        var half = count / 2;
        // Position index from one end is position count - index - 1 from the other.
        var walkFromHead = fromHead == index < half;
        // With count 5, index 3 from the head takes one step back from the tail.
        var steps = index < half ? index : count - index - 1;
        var node = walkFromHead ? head : tail;
        for (var i = 0; i < steps; i++) node = walkFromHead ? node!.Next : node!.Previous;
        return node!.Value;
    }

    /// <summary>
    /// Declared as T so value expressions can use it.
    /// </summary>
    private static T ThrowNoCurrent() =>
        throw new InvalidOperationException("The enumerator has no current node.");
}
