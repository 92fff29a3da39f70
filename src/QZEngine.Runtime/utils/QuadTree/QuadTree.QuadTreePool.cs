using Platform.Engine;
namespace QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree;

public partial class QuadTree
{
    /// <summary>The process-wide stack of spare nodes, filled with <see cref="NodeCapacity"/> nodes on first use. Main thread only.</summary>
    public static class QuadTreePool
    {
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
        private static Stack<QuadTree>? pool;
#pragma warning restore IDE1006

        /// <summary>Number of spare nodes held (0 before first use).</summary>
        public static int Count => pool?.Count ?? 0;

        /// <summary>A child node of <paramref name="parent"/> over <paramref name="bounds"/>; made fresh when the pool is exhausted.</summary>
        public static QuadTree GetQuadTree(Rect bounds, QuadTree parent)
        {
            ArgumentNullException.ThrowIfNull(parent);
            var stack = EnsurePool();
            if (stack.Count == 0)
            {
                Platform.Engine.Debug.LogError("QuadTreePool Full!");
                return new QuadTree(bounds, parent);
            }

            var node = stack.Pop();
            node.bounds = bounds;
            node.parent = parent;
            node.maxLevel = parent.maxLevel;
            node.maxBodiesPerNode = parent.maxBodiesPerNode;
            node.curLevel = parent.curLevel + 1;
            return node;
        }

        /// <summary>Clears the node (returning its own descendants first) and keeps it while the pool is not over capacity.</summary>
        public static void ReturnPool(QuadTree? tree)
        {
            if (tree is null) return;
            tree.Clear();
            tree.parent = null;
            var stack = EnsurePool();
            if (stack.Count <= NodeCapacity) stack.Push(tree);
        }

        /// <summary>Drops the pool so the next use refills it with the current <see cref="NodeCapacity"/>. For tests.</summary>
        internal static void ResetForTests() => pool = null;

        private static Stack<QuadTree> EnsurePool()
        {
            if (pool is not null) return pool;
            var capacity = System.Math.Max(0, NodeCapacity);
            var stack = new Stack<QuadTree>(capacity);
            for (var i = 0; i < capacity; i++) stack.Push(new QuadTree(default, MaxObjectPerNode, MaxDepthLevel));
            pool = stack;
            return stack;
        }
    }
}
