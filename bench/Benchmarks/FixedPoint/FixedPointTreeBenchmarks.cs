/*
 * Times one tick of a four-task behaviour tree and, as the reference, the same calculations on
 * plain fields. The tasks pass values to one another through named blackboard variables, while
 * PlainOperations keeps its results in fields.
 */
using BenchmarkDotNet.Attributes;
using FixedPointBehaviourTasks;
using FixedPointBehaviourTasks.Actions;
using FixedPointBehaviourTasks.Conditions;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.FixedPoint;

namespace QZBench.FixedPoint;

/// <summary>
/// One tick of a tree of fixed-point tasks on blackboard variables beside the same operations on locals; the
/// tick must not allocate.
/// </summary>
[MemoryDiagnoser]
public class FixedPointTreeBenchmarks
{
    private BehaviourTreeRunner _runner = null!;
    private F64 _hp = 100;
    private F64 _acceleration;
    private F64 _distance;
    /// <summary>
    /// The two points differ by (3, 4, 0), so the distance is 5.
    /// </summary>
    private readonly F64Vec3 _from = new(1, 2, 3);
    private readonly F64Vec3 _to = new(4, 6, 3);

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        _runner = new GameObject("tree").AddComponent<BehaviourTreeRunner>();
        _runner.Blackboard.SetValue<F64>("hp", 100);
        _runner.Blackboard.SetValue("from", _from);
        _runner.Blackboard.SetValue("to", _to);
        // The order matters: GetDistance writes "d" before GetAccelerateSpeed reads it. Health
        // starts at 100 and only grows, so the first check keeps passing and the later tasks run.
        _runner.StartBehaviour(new Sequence(
            new ConditionNode(new CheckF64 { valueA = new() { Name = "hp" }, checkType = ComparisonKind.Greater, valueB = new(0) }),
            new ActionNode(new SetF64 { valueA = new() { Name = "hp" }, operation = OperationKind.Add, valueB = new(1), perSecond = true }),
            new ActionNode(new GetDistance { from = new() { Name = "from" }, to = new() { Name = "to" }, distance = new() { Name = "d" } }),
            new ActionNode(new GetAccelerateSpeed { distance = new() { Name = "d" }, time = new(2), speed = new(1), saveAs = new() { Name = "a" } })));
        // Warms the tree up, so that first-time allocations fall outside the measurement.
        for (var i = 0; i < 10; i++) _runner.Tick(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark(Baseline = true)]
    public F64 PlainOperations()
    {
        if (FixedPointOperationTools.Compare(_hp, 0, ComparisonKind.Greater, F64.FromFloat(0.05f)))
            _hp = FixedPointOperationTools.Operate(_hp, 1, OperationKind.Add, F64.FromFloat(0.016f));
        _distance = F64Vec3.Distance(_from, _to);
        // With distance 5, time 2 and speed 1 this is (5 - 2 × 1) / (2 × 2) = 0.75.
        _acceleration = (_distance - (F64)2 * 1) / ((F64)2 * 2);
        return _acceleration;
    }

    [Benchmark]
    public NodeStatus TreeTick()
    {
        // The runner is ticked directly, which leaves the rest of the engine frame out of the
        // time.
        _runner.Tick(0.016f);
        return _runner.LastStatus;
    }
}
