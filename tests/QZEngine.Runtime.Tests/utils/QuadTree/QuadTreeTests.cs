/*
 * Checks a quadtree over a 1024 by 1024 world: how leaves split, which quadrant takes a point,
 * what the rectangle and circle queries return, and how nodes go back to a shared pool. Trees are
 * built with a split threshold of 8 and a depth limit of 7. The node pool, its capacity and the
 * debug line drawer are static, so the constructor and Dispose reset the tree's static state
 * around each test. Unit exposes the node that holds it, which lets tests observe splits from the
 * entity's side, while Point covers float positions.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree;
using Tree = QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree.QuadTree;

namespace QZEngine.Runtime.Tests.Utils.QuadTree;

public sealed class QuadTreeTests : IDisposable
{
    private static readonly Rect s_world = new(0f, 0f, 1024f, 1024f);

    public QuadTreeTests()
    {
        Tree.ResetForTests();
        // Set after the reset and before a tree is made, so the nodes needed by a test come from
        // the pool rather than from the fallback for an empty one.
        Tree.NodeCapacity = 8192;
    }

    public void Dispose() => Tree.ResetForTests();

    /// <summary>An entity at an integer position, as the game code derives them.</summary>
    private sealed class Unit : QuadTreeEntity
    {
        public Unit(int x, int y) => position = new Vector2Int(x, y);

        /// <summary>
        /// Opens the inherited node reference to the tests; it is null while the entity is in no
        /// tree.
        /// </summary>
        public Tree? Node => treeNode;
    }

    /// <summary>An entity at a float position.</summary>
    private sealed class Point : IQuadTreeEntity
    {
        public Point(float x, float y) => Position = new Vector2(x, y);

        public Vector2 Position { get; }

        public void OnAdd(Tree node) { }

        public void OnRemove(Tree node) { }
    }

    /// <summary>
    /// Compares by reference, since many entities share a position, and ignores order, which
    /// depends on how the tree has split.
    /// </summary>
    private static void AssertSameEntities(IEnumerable<IQuadTreeEntity> expected, List<IQuadTreeEntity> actual)
    {
        var want = new HashSet<IQuadTreeEntity>(expected, ReferenceEqualityComparer.Instance);
        Assert.Equal(want.Count, actual.Count);
        Assert.All(actual, e => Assert.Contains(e, want));
    }

    /// <summary>
    /// The minimum edges count as inside and the maximum edges do not, so adjoining rectangles
    /// never share an entity.
    /// </summary>
    private static bool InRect(IQuadTreeEntity e, Rect r) =>
        e.Position.X >= r.X && e.Position.X < r.X + r.Width && e.Position.Y >= r.Y && e.Position.Y < r.Y + r.Height;

    /// <summary>
    /// Compares squared distances, strictly, so a point exactly on the circle is outside and a
    /// radius of zero matches nothing.
    /// </summary>
    private static bool InCircle(IQuadTreeEntity e, Vector2 c, float radius)
    {
        var dx = e.Position.X - c.X;
        var dy = e.Position.Y - c.Y;
        return dx * dx + dy * dy < radius * radius;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Queries_match_a_brute_force_search(bool integerPositions)
    {
        // A fixed seed makes a failure repeatable on the same runtime.
        var random = new Random(20261226);
        var tree = new Tree(s_world, 8, 7);
        var all = new List<IQuadTreeEntity>();
        for (var i = 0; i < 6000; i++)
        {
            // Integer positions land on the midlines of every level; cluster some to reach the depth limit.
            IQuadTreeEntity e = integerPositions
                ? (i % 5 == 0 ? new Unit(random.Next(500, 524), random.Next(500, 524)) : new Unit(random.Next(0, 1024), random.Next(0, 1024)))
                : new Point((float)random.NextDouble() * 1024f, (float)random.NextDouble() * 1024f);
            all.Add(e);
            tree.AddEntity(e);
        }

        for (var q = 0; q < 300; q++)
        {
            // Integer-aligned edges so query edges coincide with node edges.
            var rect = new Rect(random.Next(-50, 1024), random.Next(-50, 1024), random.Next(0, 400), random.Next(0, 400));
            AssertSameEntities(all.Where(e => InRect(e, rect)), tree.GetEntitiesByRect(rect));

            var centre = new Vector2(random.Next(0, 1024), random.Next(0, 1024));
            float radius = random.Next(0, 200);
            AssertSameEntities(all.Where(e => InCircle(e, centre, radius)), tree.GetEntitiesByCircle(centre, radius));
        }
    }

    /// <summary>
    /// A point at x = 512 is stored in the left child, whose right edge merely touches the query
    /// starting at 512. OverlapsRect is false for touching edges, so pruning children by that test
    /// alone would lose this entity.
    /// </summary>
    [Fact]
    public void A_query_whose_minimum_edge_lies_on_a_midline_finds_the_entities_on_it()
    {
        var tree = new Tree(s_world, 8, 7);
        var onMidline = new Unit(512, 100);
        tree.AddEntity(onMidline);
        // Eight more units bring the total to nine, which forces the split that moves the first
        // one into a child.
        for (var i = 0; i < 8; i++) tree.AddEntity(new Unit(900, 900));

        Assert.Same(onMidline, Assert.Single(tree.GetEntitiesByRect(new Rect(512f, 0f, 100f, 200f))));
    }

    [Fact]
    public void A_leaf_splits_when_it_holds_more_than_the_threshold()
    {
        var tree = new Tree(s_world, 8, 7);
        var units = new List<Unit>();
        for (var i = 0; i < 8; i++)
        {
            units.Add(new Unit(100 + i * 100, 100 + i * 100));
            tree.AddEntity(units[^1]);
        }

        // Eight entities equal the threshold and do not split the leaf; the ninth does.
        Assert.True(tree.IsLeaf);
        Assert.All(units, u => Assert.Same(tree, u.Node));

        var ninth = new Unit(1000, 10);
        tree.AddEntity(ninth);
        Assert.False(tree.IsLeaf);
        // A split hands all entities down, so an inner node keeps none itself.
        Assert.Empty(tree.Entities);
        Assert.All(units, u => Assert.Equal(1, u.Node!.Level));
        Assert.Same(tree, ninth.Node!.Parent);
    }

    /// <summary>
    /// A split moves entities into new children without checking whether those are overfull. The
    /// next insertion does that, so a stack at one point sinks a single level each time.
    /// </summary>
    [Fact]
    public void Stacked_entities_split_one_level_per_insertion_down_to_the_depth_limit()
    {
        var tree = new Tree(s_world, 8, 7);
        var units = new List<Unit>();
        for (var i = 0; i < 9; i++)
        {
            units.Add(new Unit(10, 10));
            tree.AddEntity(units[^1]);
        }

        Assert.All(units, u => Assert.Equal(1, u.Node!.Level));
        Assert.Equal(9, units[0].Node!.Entities.Count); // the child got all nine and did not split in the same pass

        // Six more insertions bring the stack to 15 units at level 7.
        for (var level = 2; level <= 7; level++)
        {
            units.Add(new Unit(10, 10));
            tree.AddEntity(units[^1]);
            Assert.All(units, u => Assert.Equal(level, u.Node!.Level));
        }

        for (var i = 0; i < 20; i++) tree.AddEntity(new Unit(10, 10));
        Assert.Equal(7, units[0].Node!.Level);
        // 15 units plus these 20 make 35: at the depth limit a leaf keeps growing past the
        // threshold.
        Assert.Equal(35, units[0].Node!.Entities.Count);
    }

    [Theory]
    [InlineData(512, 100, 0)]   // vertical midline, lower half: A
    [InlineData(512, 900, 3)]   // vertical midline, upper half: D
    [InlineData(100, 512, 0)]   // horizontal midline, left: A
    [InlineData(900, 512, 1)]   // horizontal midline, right: B
    [InlineData(513, 513, 2)]
    public void Midline_points_go_to_the_lower_or_left_quadrant(int x, int y, int quadrant)
    {
        var tree = new Tree(s_world, 8, 7);
        var probe = new Unit(x, y);
        tree.AddEntity(probe);
        // The fillers trigger one split of the root, so the probe lands in a level 1 node whose
        // lower corner identifies the quadrant.
        for (var i = 0; i < 8; i++) tree.AddEntity(new Unit(1, 1));

        var corner = new Vector2(probe.Node!.Bounds.X, probe.Node.Bounds.Y);
        var expected = quadrant switch
        {
            0 => new Vector2(0f, 0f),
            1 => new Vector2(512f, 0f),
            2 => new Vector2(512f, 512f),
            _ => new Vector2(0f, 512f),
        };
        Assert.Equal(expected, corner);
    }

    [Fact]
    public void Rect_queries_are_half_open_and_circle_queries_strict()
    {
        var tree = new Tree(s_world, 8, 7);
        var min = new Unit(10, 10);
        var max = new Unit(20, 20);
        // Offsets of 3 and 4 give a distance of exactly 5, which tests the strict comparison
        // without rounding.
        var onCircle = new Unit(13, 14); // 5 from (10, 10)
        tree.AddEntity(min);
        tree.AddEntity(max);
        tree.AddEntity(onCircle);

        // The rectangle runs from 10 to 20 on both axes: min sits on the included corner and max
        // on the excluded one.
        AssertSameEntities(new[] { min, onCircle }, tree.GetEntitiesByRect(new Rect(10f, 10f, 10f, 10f)));
        AssertSameEntities(new[] { min }, tree.GetEntitiesByCircle(new Vector2(10f, 10f), 5f));
        AssertSameEntities(new[] { min, onCircle }, tree.GetEntitiesByCircle(new Vector2(10f, 10f), 5.01f));
    }

    /// <summary>
    /// A tree reuses one result list, so a caller that needs an earlier result after a new query
    /// has to copy it first.
    /// </summary>
    [Fact]
    public void A_second_query_refills_the_same_list()
    {
        var tree = new Tree(s_world, 8, 7);
        var a = new Unit(10, 10);
        var b = new Unit(500, 500);
        tree.AddEntity(a);
        tree.AddEntity(b);

        var first = tree.GetEntitiesByRect(new Rect(0f, 0f, 100f, 100f));
        Assert.Same(a, Assert.Single(first));
        var second = tree.GetEntitiesByCircle(new Vector2(500f, 500f), 1f);
        Assert.Same(first, second);
        Assert.Same(b, Assert.Single(second));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(100f, 0f, 10f, 10f, false)] // touches the right edge only
    [InlineData(-10f, -10f, 10f, 10f, false)] // touches the minimum corner only
    [InlineData(99.5f, 99.5f, 1f, 1f, true)]
    public void OverlapsRect_is_strict(float x, float y, float w, float h, bool expected) =>
        Assert.Equal(expected, new Tree(new Rect(0f, 0f, 100f, 100f), 8, 7).OverlapsRect(new Rect(x, y, w, h)));

    /// <summary>
    /// Unlike the rectangle test, reaching the edge is enough. The distance is measured to the
    /// nearest point of the node: from (103, 104) that is the corner (100, 100), at exactly 5.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, 1f, true)]
    [InlineData(105f, 50f, 5f, true)]   // reaches the right edge
    [InlineData(105.1f, 50f, 5f, false)]
    [InlineData(103f, 104f, 5f, true)]  // corner at distance 5
    [InlineData(104f, 104f, 5f, false)] // corner at distance 5.66
    public void OverlapsCircle_meets_the_closed_bounds(float cx, float cy, float radius, bool expected) =>
        Assert.Equal(expected, new Tree(new Rect(0f, 0f, 100f, 100f), 8, 7).OverlapsCircle(new Vector2(cx, cy), radius));

    [Fact]
    public void RemoveSelf_detaches_from_the_holding_node_and_is_harmless_when_detached()
    {
        var tree = new Tree(s_world, 8, 7);
        var unit = new Unit(10, 10);
        // Called before the unit has joined a tree, so there is no node to leave.
        unit.RemoveSelf();
        Assert.Null(unit.Node);

        tree.AddEntity(unit);
        unit.RemoveSelf();
        Assert.Null(unit.Node);
        Assert.Empty(tree.GetEntitiesByRect(s_world));
    }

    [Fact]
    public void Clear_gives_every_descendant_back_to_the_pool()
    {
        var tree = new Tree(s_world, 8, 7);
        for (var i = 0; i < 200; i++) tree.AddEntity(new Unit(i * 5, i * 5));
        var spare = Tree.QuadTreePool.Count;
        Assert.True(spare < Tree.NodeCapacity);

        tree.Clear();
        // The root was made with new and is not a pooled node, so a full pool means that the
        // descendants alone went back, each of them once.
        Assert.Equal(Tree.NodeCapacity, Tree.QuadTreePool.Count);
        Assert.True(tree.IsLeaf);
        Assert.Empty(tree.GetEntitiesByRect(s_world));
    }

    [Fact]
    public void An_exhausted_pool_still_splits_and_reports_each_node_made()
    {
        // Overrides the capacity from the constructor before the tree is made, so the pool has no
        // nodes to give.
        Tree.NodeCapacity = 0;
        // The global prefix is needed because Platform alone would resolve to the tests' own
        // Platform namespace from here.
        using var capture = global::Platform.Engine.Debug.BeginCapture();
        var tree = new Tree(s_world, 8, 7);
        for (var i = 0; i < 9; i++) tree.AddEntity(new Unit(i * 100, i * 100));

        Assert.False(tree.IsLeaf);
        var full = capture.Messages.Count(m => m.Type == LogType.Error && m.Message == "QuadTreePool Full!");
        // One split needs four children, and each one built outside the pool logs its own line.
        Assert.Equal(4, full);
        Assert.Equal(9, tree.GetEntitiesByRect(s_world).Count);
    }

    [Fact]
    public void DebugDraw_outlines_children_first_in_cyan_at_a_tenth_above_the_ground()
    {
        var lines = new List<(Vector3 From, Vector3 To, Vector4 Colour)>();
        Tree.DebugLineDrawer = (a, b, c) => lines.Add((a, b, c));
        var tree = new Tree(new Rect(0f, 0f, 8f, 8f), 8, 7);
        // The nine units fill a 3 by 3 block near the origin and cause one split: four children
        // and the root, at four edges each, give the 20 lines.
        for (var i = 0; i < 9; i++) tree.AddEntity(new Unit(i % 3, i / 3));

        tree.DebugDraw();
        Assert.Equal(20, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Vector4(0f, 1f, 1f, 1f), l.Colour));
        Assert.All(lines, l => Assert.True(l.From.Y == 0.1f && l.To.Y == 0.1f));
        // The tree's Y axis is drawn along world Z. The first line is the lower edge of the first
        // child, 4 wide, and the last one closes the root's outline.
        Assert.Equal((new Vector3(0f, 0.1f, 0f), new Vector3(4f, 0.1f, 0f)), (lines[0].From, lines[0].To));
        Assert.Equal((new Vector3(0f, 0.1f, 8f), new Vector3(0f, 0.1f, 0f)), (lines[^1].From, lines[^1].To));
    }
}
