namespace QZEngine.Runtime.Utils.AlgoUtils;

public partial class FastLinkedList<T>
{
    /// <summary>
    /// A node of a <see cref="FastLinkedList{T}"/>. Only the list links it; a detached node has no list and
    /// no neighbours but keeps its value.
    /// </summary>
    public class Node
    {
        /// <summary>The owning list, or null when detached.</summary>
        public FastLinkedList<T>? List { get; internal set; }

        public Node? Next { get; internal set; }

        public Node? Previous { get; internal set; }

        public T Value { get; set; } = default!;

        internal void Invalidate()
        {
            List = null;
            Next = null;
            Previous = null;
        }
    }
}
