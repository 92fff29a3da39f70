using Platform.Engine;
using System.Numerics;

namespace QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree;

/// <summary>
/// A point quadtree over a rectangle of the world plane. Child nodes come from the process-wide
/// <see cref="QuadTreePool"/>; each query answers the queried node's own result list, refilled by the next
/// query on that node. Entities are expected inside the root's bounds. Main thread only.
/// </summary>
public partial class QuadTree
{
    /// <summary>Nodes the pool makes on first use, and the most it keeps.</summary>
    public static int NodeCapacity = 160 * 1024;

    /// <summary>Split threshold of a root made without arguments and of the pool's nodes.</summary>
    public static int MaxObjectPerNode = 8;

    /// <summary>Depth limit of a root made without arguments and of the pool's nodes.</summary>
    public static int MaxDepthLevel = 7;

    /// <summary>Draws one debug line (from, to, RGBA colour); the editor gizmos by default, <see cref="DebugDraw"/> does nothing while unset.</summary>
    public static Action<Vector3, Vector3, Vector4>? DebugLineDrawer = GizmosUtil.DrawLine;

    private const int QueryCacheCapacity = 64;
    private static readonly Vector4 s_debugColour = new(0f, 1f, 1f, 1f);

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private Rect bounds;
    private int maxBodiesPerNode;
    private readonly List<IQuadTreeEntity> entities;
    private int maxLevel;
    private int curLevel;
    private QuadTree? parent;
    private QuadTree? childA;
    private QuadTree? childB;
    private QuadTree? childC;
    private QuadTree? childD;
    private List<IQuadTreeEntity>? entityQueryCache;
#pragma warning restore IDE1006

    public QuadTree(Rect bounds, int maxBodiesPerNode, int maxLevel)
    {
        this.bounds = bounds;
        this.maxBodiesPerNode = maxBodiesPerNode;
        this.maxLevel = maxLevel;
        entities = new List<IQuadTreeEntity>(System.Math.Max(0, maxBodiesPerNode));
    }

    public QuadTree() : this(default, MaxObjectPerNode, MaxDepthLevel) { }

    private QuadTree(Rect bounds, QuadTree parent) : this(bounds, parent.maxBodiesPerNode, parent.maxLevel)
    {
        this.parent = parent;
        curLevel = parent.curLevel + 1;
    }

    public Rect Bounds => bounds;

    public int Level => curLevel;

    public QuadTree? Parent => parent;

    public bool IsLeaf => childA is null;

    /// <summary>The entities held by this node itself (only leaves hold any in normal use).</summary>
    public IReadOnlyList<IQuadTreeEntity> Entities => entities;

    /// <summary>Restores the default settings and line drawer and drops the node pool. For tests.</summary>
    internal static void ResetForTests()
    {
        NodeCapacity = 160 * 1024;
        MaxObjectPerNode = 8;
        MaxDepthLevel = 7;
        DebugLineDrawer = GizmosUtil.DrawLine;
        QuadTreePool.ResetForTests();
    }

    public void Init(Rect bounds, int maxBodiesPerNode, int maxLevel)
    {
        this.bounds = bounds;
        this.maxBodiesPerNode = maxBodiesPerNode;
        this.maxLevel = maxLevel;
    }

    /// <summary>Inserts the entity at its current position, splitting the leaf it lands in when it is over full.</summary>
    public void AddEntity(IQuadTreeEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var node = this;
        var position = entity.Position;
        while (node.childA is not null) node = node.QuadrantOf(position);
        AddEntityToNode(node, entity);
        if (node.entities.Count > node.maxBodiesPerNode && node.curLevel < node.maxLevel) node.Split();
    }

    /// <summary>Entities with min &lt;= position &lt; max on both axes, in this node's reused result list.</summary>
    public List<IQuadTreeEntity> GetEntitiesByRect(Rect rect)
    {
        var results = PrepareQueryCache();
        CollectInRect(rect, results);
        return results;
    }

    /// <summary>Entities strictly within <paramref name="radius"/> of <paramref name="point"/>, in this node's reused result list.</summary>
    public List<IQuadTreeEntity> GetEntitiesByCircle(Vector2 point, float radius)
    {
        var results = PrepareQueryCache();
        CollectInCircle(point, radius * radius, radius, results);
        return results;
    }

    /// <summary>Whether the bounds and <paramref name="rect"/> overlap; rectangles that only touch do not.</summary>
    public bool OverlapsRect(Rect rect) =>
        bounds.X < rect.X + rect.Width && rect.X < bounds.X + bounds.Width &&
        bounds.Y < rect.Y + rect.Height && rect.Y < bounds.Y + bounds.Height;

    /// <summary>Whether the closed bounds meet the closed circle.</summary>
    public bool OverlapsCircle(Vector2 circleCenter, float radius)
    {
        var halfX = bounds.Width * 0.5f;
        var halfY = bounds.Height * 0.5f;
        var dx = MathF.Abs(circleCenter.X - (bounds.X + halfX));
        var dy = MathF.Abs(circleCenter.Y - (bounds.Y + halfY));
        if (dx > halfX + radius || dy > halfY + radius) return false;
        if (dx <= halfX || dy <= halfY) return true;
        var ex = dx - halfX;
        var ey = dy - halfY;
        return ex * ex + ey * ey <= radius * radius;
    }

    /// <summary>Gives every descendant node back to the pool and empties this node; entities are not told.</summary>
    public void Clear()
    {
        if (childA is not null)
        {
            QuadTreePool.ReturnPool(childA);
            QuadTreePool.ReturnPool(childB);
            QuadTreePool.ReturnPool(childC);
            QuadTreePool.ReturnPool(childD);
            childA = childB = childC = childD = null;
        }

        entities.Clear();
    }

    public static void AddEntityToNode(QuadTree node, IQuadTreeEntity entity)
    {
        node.entities.Add(entity);
        entity.OnAdd(node);
    }

    /// <summary>Removes the first entry that is <paramref name="entity"/> itself (by reference), then tells it.</summary>
    public static void RemoveEntityFromNode(QuadTree node, IQuadTreeEntity entity)
    {
        var list = node.entities;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], entity))
            {
                list.RemoveAt(i);
                break;
            }
        }

        entity.OnRemove(node);
    }

    public static void RemoveEntityFromNode(QuadTree node, IQuadTreeEntity entity, int idx)
    {
        node.entities.RemoveAt(idx);
        entity.OnRemove(node);
    }

    /// <summary>Draws the children, then this node's rectangle in cyan on the plane y = 0.1 (rectangle y on world z).</summary>
    public void DebugDraw()
    {
        var draw = DebugLineDrawer;
        if (draw is null) return;
        childA?.DebugDraw();
        childB?.DebugDraw();
        childC?.DebugDraw();
        childD?.DebugDraw();
        const float height = 0.1f;
        var x0 = bounds.X;
        var z0 = bounds.Y;
        var x1 = bounds.X + bounds.Width;
        var z1 = bounds.Y + bounds.Height;
        draw(new Vector3(x0, height, z0), new Vector3(x1, height, z0), s_debugColour);
        draw(new Vector3(x1, height, z0), new Vector3(x1, height, z1), s_debugColour);
        draw(new Vector3(x1, height, z1), new Vector3(x0, height, z1), s_debugColour);
        draw(new Vector3(x0, height, z1), new Vector3(x0, height, z0), s_debugColour);
    }

    private QuadTree QuadrantOf(Vector2 position)
    {
        var mx = bounds.X + bounds.Width * 0.5f;
        var my = bounds.Y + bounds.Height * 0.5f;
        if (position.X <= mx) return position.Y <= my ? childA! : childD!;
        return position.Y <= my ? childB! : childC!;
    }

    private void Split()
    {
        var hw = bounds.Width * 0.5f;
        var hh = bounds.Height * 0.5f;
        var x = bounds.X;
        var y = bounds.Y;
        childA = QuadTreePool.GetQuadTree(new Rect(x, y, hw, hh), this);
        childB = QuadTreePool.GetQuadTree(new Rect(x + hw, y, hw, hh), this);
        childC = QuadTreePool.GetQuadTree(new Rect(x + hw, y + hh, hw, hh), this);
        childD = QuadTreePool.GetQuadTree(new Rect(x, y + hh, hw, hh), this);
        for (var i = entities.Count - 1; i >= 0; i--)
        {
            var entity = entities[i];
            var child = QuadrantOf(entity.Position);
            RemoveEntityFromNode(this, entity, i);
            AddEntityToNode(child, entity);
        }
    }

    private List<IQuadTreeEntity> PrepareQueryCache()
    {
        var cache = entityQueryCache ??= new List<IQuadTreeEntity>(QueryCacheCapacity);
        cache.Clear();
        return cache;
    }

    private void CollectInRect(in Rect rect, List<IQuadTreeEntity> results)
    {
        if (childA is null)
        {
            var maxX = rect.X + rect.Width;
            var maxY = rect.Y + rect.Height;
            var list = entities;
            for (var i = 0; i < list.Count; i++)
            {
                var p = list[i].Position;
                if (p.X >= rect.X && p.X < maxX && p.Y >= rect.Y && p.Y < maxY) results.Add(list[i]);
            }

            return;
        }

        if (childA.MayHoldPointsIn(rect)) childA.CollectInRect(rect, results);
        if (childB!.MayHoldPointsIn(rect)) childB.CollectInRect(rect, results);
        if (childC!.MayHoldPointsIn(rect)) childC.CollectInRect(rect, results);
        if (childD!.MayHoldPointsIn(rect)) childD.CollectInRect(rect, results);
    }

    // A node holds the points on its maximum edges (a point on a midline belongs to the lower or left
    // quadrant), so the descent must not prune a node whose maximum edge only touches the query's minimum
    // edge, as the strict OverlapsRect would.
    private bool MayHoldPointsIn(in Rect rect) =>
        bounds.X < rect.X + rect.Width && rect.X <= bounds.X + bounds.Width &&
        bounds.Y < rect.Y + rect.Height && rect.Y <= bounds.Y + bounds.Height;

    private void CollectInCircle(Vector2 point, float radiusSqr, float radius, List<IQuadTreeEntity> results)
    {
        if (childA is null)
        {
            var list = entities;
            for (var i = 0; i < list.Count; i++)
            {
                var p = list[i].Position;
                var dx = p.X - point.X;
                var dy = p.Y - point.Y;
                if (dx * dx + dy * dy < radiusSqr) results.Add(list[i]);
            }

            return;
        }

        if (childA.OverlapsCircle(point, radius)) childA.CollectInCircle(point, radiusSqr, radius, results);
        if (childB!.OverlapsCircle(point, radius)) childB.CollectInCircle(point, radiusSqr, radius, results);
        if (childC!.OverlapsCircle(point, radius)) childC.CollectInCircle(point, radiusSqr, radius, results);
        if (childD!.OverlapsCircle(point, radius)) childD.CollectInCircle(point, radiusSqr, radius, results);
    }
}
