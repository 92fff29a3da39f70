/*
 * Compares a quadtree with a plain loop over the same entities, for square and for circular
 * queries. Setup fills the tree and the array with the same objects and prepares 64 queries, which
 * the four benchmarks replay. Each returns the summed hit count, so the work has a used result.
 * The scans share one result list and clear it before each query.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree;

namespace QZBench.Utils;

/// <summary>Rectangle and circle queries over 100,000 entities: the pooled quadtree beside a linear scan.</summary>
[MemoryDiagnoser]
public class QuadTreeQueryBenchmarks
{
    private const int EntityCount = 100_000;
    private const float WorldSize = 10_000f;
    private const int QueryCount = 64;

    private sealed class Unit : QuadTreeEntity
    {
        public Unit(int x, int y) => position = new Vector2Int(x, y);
    }

    /// <summary>
    /// Index q in both arrays describes one query: the circle is centred in the square and, with
    /// half its side as radius, touches its edges.
    /// </summary>
    private readonly Rect[] _rects = new Rect[QueryCount];
    private readonly Vector2[] _centres = new Vector2[QueryCount];
    private readonly List<IQuadTreeEntity> _scanResults = new(1024);
    private IQuadTreeEntity[] _entities = Array.Empty<IQuadTreeEntity>();
    private QuadTree _tree = null!;

    [Params(100f, 400f)]
    public float QuerySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same entities and queries on each run. Positions are whole
        // numbers from 0 to 9,999, as the upper bound is exclusive.
        var random = new Random(42);
        _tree = new QuadTree(new Rect(0f, 0f, WorldSize, WorldSize), 8, 7);
        _entities = new IQuadTreeEntity[EntityCount];
        for (var i = 0; i < EntityCount; i++)
        {
            var unit = new Unit(random.Next(0, (int)WorldSize), random.Next(0, (int)WorldSize));
            _entities[i] = unit;
            _tree.AddEntity(unit);
        }

        for (var i = 0; i < QueryCount; i++)
        {
            // Subtracting the query size keeps the square inside the world: at 400, x stays within
            // 9,600 and the right edge within 10,000.
            var x = (float)random.NextDouble() * (WorldSize - QuerySize);
            var y = (float)random.NextDouble() * (WorldSize - QuerySize);
            _rects[i] = new Rect(x, y, QuerySize, QuerySize);
            _centres[i] = new Vector2(x + QuerySize * 0.5f, y + QuerySize * 0.5f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _tree.Clear();

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int TreeRect()
    {
        var found = 0;
        for (var q = 0; q < QueryCount; q++) found += _tree.GetEntitiesByRect(_rects[q]).Count;
        return found;
    }

    /// <summary>
    /// OperationsPerInvoke makes the reported figures per query, not per 64. As the only baseline,
    /// this scan is also what the circle ratios refer to.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = QueryCount)]
    public int ScanRect()
    {
        var found = 0;
        var entities = _entities;
        for (var q = 0; q < QueryCount; q++)
        {
            var r = _rects[q];
            var maxX = r.X + r.Width;
            var maxY = r.Y + r.Height;
            _scanResults.Clear();
            for (var i = 0; i < entities.Length; i++)
            {
                var p = entities[i].Position;
                // Half-open on both axes: with X 100 and width 100, a point at 100 counts and one
                // at 200 does not.
                if (p.X >= r.X && p.X < maxX && p.Y >= r.Y && p.Y < maxY) _scanResults.Add(entities[i]);
            }

            found += _scanResults.Count;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int TreeCircle()
    {
        var found = 0;
        var radius = QuerySize * 0.5f;
        for (var q = 0; q < QueryCount; q++) found += _tree.GetEntitiesByCircle(_centres[q], radius).Count;
        return found;
    }

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int ScanCircle()
    {
        var found = 0;
        var entities = _entities;
        var radius = QuerySize * 0.5f;
        var radiusSqr = radius * radius;
        for (var q = 0; q < QueryCount; q++)
        {
            var c = _centres[q];
            _scanResults.Clear();
            for (var i = 0; i < entities.Length; i++)
            {
                var p = entities[i].Position;
                var dx = p.X - c.X;
                var dy = p.Y - c.Y;
                // Comparing squares avoids a square root. The edge is excluded: with radius 50,
                // offsets 30 and 40 give 2,500, which is not below 2,500.
                if (dx * dx + dy * dy < radiusSqr) _scanResults.Add(entities[i]);
            }

            found += _scanResults.Count;
        }

        return found;
    }
}
