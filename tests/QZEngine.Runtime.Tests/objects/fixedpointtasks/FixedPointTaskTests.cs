/*
 * Tests behaviour-tree tasks that calculate in F64 fixed point, along with the operation helpers,
 * the info texts and the engine conversions. A test builds a task with constant or
 * blackboard-bound parameters, Run wraps it in a node and starts it on the shared runner, and
 * Frame makes the runner execute it. The outcome is then read from the task, the blackboard, the
 * runner's last status or the agent. Many results are compared as raw values, so that an error of
 * a single raw step shows. The timing and movement figures depend on a frame of 0.02 seconds.
 */
using System.Numerics;
using FixedPoint.Engine;
using FixedPointBehaviourTasks;
using FixedPointBehaviourTasks.Actions;
using FixedPointBehaviourTasks.Conditions;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.FixedPoint;
using QZEngine.Runtime.Tests.Utils.Common;

namespace QZEngine.Runtime.Tests.Objects.FixedPointTasks;

public sealed class FixedPointTaskTests : SceneFixture
{
    /// <summary>
    /// The raw form of 1: F64 keeps 32 fractional bits, so 5 * One is 5 and One / 2 is 0.5.
    /// </summary>
    private const long One = 1L << 32;

    /// <summary>
    /// The runner sits on this object, so a component that a task needs, such as a NavMeshAgent,
    /// has to be added here before the task runs.
    /// </summary>
    private readonly GameObject _actor;
    private readonly BehaviourTreeRunner _runner;

    public FixedPointTaskTests()
    {
        _actor = Make("actor");
        _runner = _actor.AddComponent<BehaviourTreeRunner>();
    }

    private static F64 F(float value) => F64.FromFloat(value);

    /// <summary>
    /// Makes a parameter that holds only a name, so that a task reads and writes the blackboard
    /// entry of that name instead of a constant.
    /// </summary>
    private static BlackboardParameter<T> Bound<T>(string name) => new() { Name = name };

    /// <summary>
    /// Starting does not execute the task; only the frames do, so at least one is needed before a
    /// result can be read. A task that is not an ActionTask must be a ConditionTask, or the cast
    /// throws.
    /// </summary>
    private void Run(BehaviourTask task, int frames = 1)
    {
        _runner.StartBehaviour(task is ActionTask action ? new ActionNode(action) : new ConditionNode((ConditionTask)task));
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>
    /// Delta scales the second operand before the operation: 2 + 3 * 0.5 = 3.5, and 2 * (3 * 0.5) =
    /// 3. For a division it therefore belongs to the divisor, so a delta of 0 divides by zero just
    /// as b = 0 does, and the result is then the largest or smallest raw value by the sign of a. An
    /// addition that overflows stops at long.MaxValue, and an unknown operation returns a
    /// unchanged.
    /// </summary>
    [Theory]
    // operation, a raw, b raw, delta raw, expected raw
    [InlineData(OperationKind.Set, 2 * One, 3 * One, One, 3 * One)]
    [InlineData(OperationKind.Add, 2 * One, 3 * One, One, 5 * One)]
    [InlineData(OperationKind.Add, 2 * One, 3 * One, One / 2, 3 * One + One / 2)]
    [InlineData(OperationKind.Subtract, 2 * One, 3 * One, One, -One)]
    [InlineData(OperationKind.Multiply, 2 * One, 3 * One, One / 2, 3 * One)]
    [InlineData(OperationKind.Divide, 3 * One, 2 * One, One, One + One / 2)]
    [InlineData(OperationKind.Divide, 3 * One, 0, One, long.MaxValue)]
    [InlineData(OperationKind.Divide, -3 * One, 2 * One, 0, long.MinValue)]
    [InlineData(OperationKind.Add, long.MaxValue, One, One, long.MaxValue)]
    [InlineData((OperationKind)9, 2 * One, 3 * One, One, 2 * One)]
    public void Operations_give_exact_raw_results(OperationKind operation, long a, long b, long delta, long expected)
    {
        var result = FixedPointOperationTools.Operate(F64.FromRaw(a), F64.FromRaw(b), operation, F64.FromRaw(delta));
        // X carries the same operands as the scalar call, so both overloads are held to the same
        // expected value.
        var vector = FixedPointOperationTools.Operate(new F64Vec3(F64.FromRaw(a), 1, 0), new F64Vec3(F64.FromRaw(b), 1, 1), operation, F64.FromRaw(delta));

        Assert.Equal(expected, result.Raw);
        Assert.Equal(expected, vector.X.Raw);
    }

    [Fact]
    public void Vector_multiply_and_divide_work_component_by_component()
    {
        var a = new F64Vec3(2, 6, -8);
        var b = new F64Vec3(1, 2, 4);

        // Delta is 2 in these three calls. For Y, 6 * (2 * 2) = 24, 6 / (2 * 2) = 1.5 and 6 + 2 *
        // 2 = 10.
        Assert.Equal(new F64Vec3(4, 24, -64), FixedPointOperationTools.Operate(a, b, OperationKind.Multiply, 2));
        Assert.Equal(new F64Vec3(1, F64.FromFloat(1.5f), -1), FixedPointOperationTools.Operate(a, b, OperationKind.Divide, 2));
        Assert.Equal(new F64Vec3(4, 10, 0), FixedPointOperationTools.Operate(a, b, OperationKind.Add, 2));
    }

    /// <summary>
    /// Equal allows a difference of about 0.05 in either direction: 1.00 and 1.04 match, 1.00 and
    /// 1.06 do not, whichever comes first. Greater stays strict for equal values, and a comparison
    /// kind outside the known ones succeeds.
    /// </summary>
    [Theory]
    [InlineData(1.00f, 1.04f, ComparisonKind.Equal, true)]
    [InlineData(1.00f, 1.06f, ComparisonKind.Equal, false)]
    [InlineData(1.06f, 1.00f, ComparisonKind.Equal, false)]
    [InlineData(2f, 1f, ComparisonKind.Greater, true)]
    [InlineData(1f, 1f, ComparisonKind.Greater, false)]
    [InlineData(1f, 2f, ComparisonKind.Less, true)]
    [InlineData(1f, 1f, ComparisonKind.GreaterOrEqual, true)]
    [InlineData(1f, 1.01f, ComparisonKind.LessOrEqual, true)]
    [InlineData(5f, 1f, (ComparisonKind)7, true)]
    public void Check_f64_compares_with_the_default_threshold(float a, float b, ComparisonKind comparison, bool expected)
    {
        var check = new CheckF64 { valueA = new(F(a)), checkType = comparison, valueB = new(F(b)) };

        Run(check);

        // This is 0.05f * 2^32 exactly. Decimal 0.05 would give 214748364.8, so the raw value
        // shows that the default threshold has the precision of a float.
        Assert.Equal(214748368, check.differenceThreshold.Raw);
        Assert.Equal(expected ? NodeStatus.Success : NodeStatus.Failure, _runner.LastStatus);
    }

    /// <summary>
    /// The vectors differ by (3, 4, 0), so their distance is exactly 5. Unlike CheckF64 this check
    /// has no tolerance: one raw step more or less already changes the answer.
    /// </summary>
    [Theory]
    [InlineData(5 * One, ComparisonKind.Equal, true)]
    [InlineData(5 * One + 1, ComparisonKind.Equal, false)]
    [InlineData(5 * One - 1, ComparisonKind.Greater, true)]
    [InlineData(5 * One, ComparisonKind.LessOrEqual, true)]
    public void The_distance_check_is_exact(long distance, ComparisonKind comparison, bool expected)
    {
        var check = new CheckF64Vec3Distance
        {
            vectorA = new(new F64Vec3(1, 1, 1)),
            vectorB = new(new F64Vec3(4, 5, 1)),
            comparison = comparison,
            distance = new(F64.FromRaw(distance)),
        };

        Run(check);

        Assert.Equal(expected ? NodeStatus.Success : NodeStatus.Failure, _runner.LastStatus);
    }

    [Fact]
    public void A_set_action_adds_once_per_tick_into_the_blackboard()
    {
        // The entry is both first operand and target, so each tick builds on the one before: 2 + 3
        // = 5, then 5 + 3 = 8.
        _runner.Blackboard.SetValue<F64>("hp", 2);
        var set = new SetF64 { valueA = Bound<F64>("hp"), operation = OperationKind.Add, valueB = new(3) };

        Run(set);
        Assert.Equal(5 * One, _runner.Blackboard.GetValue<F64>("hp").Raw);
        Frame();
        Assert.Equal(8 * One, _runner.Blackboard.GetValue<F64>("hp").Raw);
    }

    [Fact]
    public void Per_second_the_operand_scales_by_the_time_between_executions_and_a_new_run_starts_from_zero()
    {
        var set = new SetF64 { valueA = new(0), operation = OperationKind.Add, valueB = new(10), perSecond = true };

        Run(set, frames: 1);
        Assert.Equal(0, set.valueA.Value.Raw);          // first execution: nothing elapsed yet
        Frame();
        Frame();
        Frame();

        // Three more frames of 0.02 seconds have passed since the first execution, so the sum is
        // 10 * 0.06 = 0.6. Six decimals are compared because the time comes from floats.
        var expected = 10 * F(set.ElapsedTime).ToDouble();
        Assert.Equal(0.06f, set.ElapsedTime, 5);
        Assert.Equal(expected, set.valueA.Value.ToDouble(), 6);

        _runner.StopBehaviour();
        var before = set.valueA.Value;
        Run(set, frames: 1);
        Assert.Equal(before, set.valueA.Value);         // the stop reset _lastTime and the elapsed time
        // The second execution of the new run sees one frame of elapsed time and adds 10 * 0.02 =
        // 0.2.
        Frame();
        Assert.Equal((before.ToDouble() + 10 * F(0.02f).ToDouble()), set.valueA.Value.ToDouble(), 6);
    }

    [Fact]
    public void Float_and_vector_set_actions_convert_at_their_edges()
    {
        var byFloat = new SetF64ByFloat { valueA = new(1), operation = OperationKind.Multiply, valueB = new(2.5f) };
        var floatByF64 = new SetFloatByF64 { valueA = new(1.5f), operation = OperationKind.Subtract, valueB = new(F(0.25f)) };
        var vec = new SetF64Vec3 { valueA = new(new F64Vec3(1, 2, 3)), operation = OperationKind.Subtract, valueB = new(new F64Vec3(1, 1, 1)) };

        // The sequence gets through all three actions in one frame, as each succeeds at once. The
        // operands are exact in binary, so the results can be compared without a tolerance.
        _runner.StartBehaviour(new Sequence(new ActionNode(byFloat), new ActionNode(floatByF64), new ActionNode(vec)));
        Frame();

        Assert.Equal(F(2.5f), byFloat.valueA.Value);
        Assert.Equal(1.25f, floatByF64.valueA.Value);
        Assert.Equal(new F64Vec3(0, 1, 2), vec.valueA.Value);
    }

    /// <summary>
    /// The result is (distance - time * speed) / time^2, so the first case gives (10 - 2 * 3) / 4 =
    /// 1. With a time of 0 the division saturates, and the sign of the distance decides which end
    /// of the range is stored.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 3, One)]
    [InlineData(10, 0, 3, long.MaxValue)]
    [InlineData(-10, 0, 3, long.MinValue)]
    public void The_accelerate_speed_is_distance_less_time_speed_over_time_squared(int distance, int time, int speed, long expected)
    {
        var task = new GetAccelerateSpeed { distance = new(distance), time = new(time), speed = new(speed), saveAs = Bound<F64>("a") };

        Run(task);

        Assert.Equal(expected, _runner.Blackboard.GetValue<F64>("a").Raw);
    }

    /// <summary>
    /// The points are (3, 4, 0) apart, so the true distance is 5. Only Normal hits it; Fast is 16
    /// raw steps too high, and Fastest gives 5.03125, since its raw value exceeds 5 * One by 2^27,
    /// which is 1/32.
    /// </summary>
    [Theory]
    [InlineData(CalculateMode.Normal, 5 * One)]
    [InlineData(CalculateMode.Fast, 5 * One + 16)]
    [InlineData(CalculateMode.Fastest, 21609054208)]
    public void The_distance_action_stores_the_modes_distance(CalculateMode mode, long expected)
    {
        var task = new GetDistance { from = new(new F64Vec3(-1, -2, 0)), to = new(new F64Vec3(2, 2, 0)), calculateMode = mode };

        Run(task);

        Assert.Equal(expected, task.distance.Value.Raw);
        Assert.Equal(NodeStatus.Success, _runner.LastStatus);
    }

    /// <summary>
    /// The exception must not escape from Frame: it is logged as an exception message and the task
    /// ends in failure.
    /// </summary>
    [Fact]
    public void An_unknown_distance_mode_is_an_argument_out_of_range_error_that_fails_the_task()
    {
        var task = new GetDistance { calculateMode = (CalculateMode)3 };

        Run(task);

        Assert.Equal(NodeStatus.Failure, _runner.LastStatus);
        Assert.Contains(Messages, m => m.Type == LogType.Exception && m.Message.Contains(nameof(ArgumentOutOfRangeException), StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts the agent on the actor at the origin, from which the distances in the movement tests
    /// are measured. Call it before Run, because a move task without an agent fails.
    /// </summary>
    private NavMeshAgent Agent()
    {
        var agent = _actor.AddComponent<NavMeshAgent>();
        _actor.Transform.Position = Vector3.Zero;
        return agent;
    }

    [Fact]
    public void Move_to_position_sends_an_unchanged_target_once_and_succeeds_on_arrival()
    {
        var agent = Agent();
        var move = new MoveToPosition { targetPosition = Bound<F64Vec3>("target"), speed = new(10), keepDistance = new(F(0.1f)) };
        _runner.Blackboard.SetValue("target", new F64Vec3(2, 0, 0));

        Run(move, frames: 1);
        Assert.True(move.IsRunning);
        Assert.Equal(10f, agent.Speed);
        Assert.Equal(new Vector3(2, 0, 0), agent.Destination);

        var frames = 1;
        // The cap of 50 frames keeps the test from hanging if the agent never arrives.
        while (move.IsRunning && frames < 50) { Frame(); frames++; }

        Assert.Equal(NodeStatus.Success, move.Status);
        // The agent has to cover 2 - 0.1 = 1.9, which takes 10 steps of 0.2; the range leaves a
        // few frames for starting and finding the path.
        Assert.InRange(frames, 10, 13);                  // 0.2 per frame after the path is found: re-sending would stall it
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), _actor.Transform.Position) <= 0.1f + 1e-4f);
    }

    [Fact]
    public void Move_to_position_follows_a_changed_target_and_fails_when_refused()
    {
        var agent = Agent();
        var move = new MoveToPosition { targetPosition = Bound<F64Vec3>("target"), speed = new(1), keepDistance = new(0) };
        _runner.Blackboard.SetValue("target", new F64Vec3(5, 0, 0));
        Run(move, frames: 2);

        // The task reads the bound target again on each tick, so a new blackboard value is enough
        // to redirect the agent.
        _runner.Blackboard.SetValue("target", new F64Vec3(0, 0, 5));
        Frame();
        Assert.Equal(new Vector3(0, 0, 5), agent.Destination);

        // Off the nav mesh the agent refuses a destination. The target is changed as well, because
        // an unchanged one is not sent again and the refusal would go unnoticed.
        agent.IsOnNavMesh = false;
        _runner.Blackboard.SetValue("target", new F64Vec3(1, 0, 1));
        Frame();
        Assert.Equal(NodeStatus.Failure, move.Status);
    }

    [Fact]
    public void Stopping_the_tree_clears_the_agents_path_and_an_agent_already_close_succeeds_at_once()
    {
        var agent = Agent();
        var move = new MoveToPosition { targetPosition = new(new F64Vec3(9, 0, 0)), speed = new(1), keepDistance = new(0) };
        Run(move, frames: 2);
        Assert.True(agent.HasPath);

        _runner.StopBehaviour();
        Assert.False(agent.HasPath);

        // The agent has moved only a few hundredths by now, so a target at 0.5 lies within the
        // keep distance of 1. The task must succeed without giving the agent a path.
        var near = new MoveToPosition { targetPosition = new(new F64Vec3(F(0.5f), 0, 0)), speed = new(1), keepDistance = new(1) };
        Run(near);
        Assert.Equal(NodeStatus.Success, near.Status);
        Assert.False(agent.HasPath);

        var noAgent = new MoveToPosition { targetPosition = new(new F64Vec3(9, 0, 0)) };
        var other = Make("other").AddComponent<BehaviourTreeRunner>();
        other.StartBehaviour(new ActionNode(noAgent));
        Frame();
        Assert.Equal(NodeStatus.Failure, noAgent.Status);
    }

    /// <summary>
    /// A bound parameter appears as $ and its name, a constant as its value. The texts are compared
    /// exactly, including the spacing, which differs between tasks: CheckF64 puts no spaces around
    /// its operator, SetF64 does.
    /// </summary>
    [Fact]
    public void Info_texts_read_as_the_editor_shows_them()
    {
        Assert.Equal("Distance ($a, (1, 2, 3)) >= 1.5", new CheckF64Vec3Distance
        {
            vectorA = Bound<F64Vec3>("a"), vectorB = new(new F64Vec3(1, 2, 3)), comparison = ComparisonKind.GreaterOrEqual, distance = new(F(1.5f)),
        }.Info);
        Assert.Equal("$hp<2", new CheckF64 { valueA = Bound<F64>("hp"), checkType = ComparisonKind.Less, valueB = new(2) }.Info);
        Assert.Equal("$hp += 3 Per Second", new SetF64 { valueA = Bound<F64>("hp"), operation = OperationKind.Add, valueB = new(3), perSecond = true }.Info);
        Assert.Equal("$hp /= 0.5", new SetF64ByFloat { valueA = Bound<F64>("hp"), operation = OperationKind.Divide, valueB = new(0.5f) }.Info);
        // No operation is given here, so the "=" also shows that Set is the default.
        Assert.Equal("$p = (1, 0, 0)", new SetF64Vec3 { valueA = Bound<F64Vec3>("p"), valueB = new(new F64Vec3(1, 0, 0)) }.Info);
        Assert.Equal("1.5 -= $d", new SetFloatByF64 { valueA = new(1.5f), operation = OperationKind.Subtract, valueB = Bound<F64>("d") }.Info);
        Assert.Equal("根据$d、2和$v获取需要的加速度到$a", new GetAccelerateSpeed { distance = Bound<F64>("d"), time = new(2), speed = Bound<F64>("v"), saveAs = Bound<F64>("a") }.Info);
        Assert.Equal("$d = Distance($from, (0, 0, 0))", new GetDistance { from = Bound<F64Vec3>("from"), distance = Bound<F64>("d") }.Info);
        Assert.Equal("Seek $goal", new MoveToPosition { targetPosition = Bound<F64Vec3>("goal") }.Info);
        Assert.Equal("*=", FixedPointOperationTools.GetOperationString(OperationKind.Multiply));
        Assert.Equal("==", FixedPointOperationTools.GetCompareString(ComparisonKind.Equal));
    }

    [Fact]
    public void Engine_conversions_go_through_the_float_conversion_and_normalise_plane_normals()
    {
        var v = new Vector3(1.5f, -2.25f, 0.05f);
        Assert.Equal(F(0.05f), v.ToF64Vec3().Z);
        // The round trip is exact even for 0.05f, whose raw form is a whole number, so no bits are
        // lost on the way.
        Assert.Equal(v, v.ToF64Vec3().ToVector3());
        var q = new Quaternion(0.5f, -0.5f, 0.25f, 0.625f);
        Assert.Equal(q, q.ToF64Quat().ToQuaternion());

        // Only the normal is scaled to length 1; the distance of -3.5 is passed on as it is, not
        // halved along with the normal.
        var plane = new F64Plane(new F64Vec3(0, 2, 0), F(-3.5f)).ToPlane();
        Assert.Equal(new Plane(0, 1, 0, -3.5f), plane);
        // A zero normal has no direction and stays zero, and one of length 0.000005 is also turned
        // into zero instead of being scaled up.
        Assert.Equal(new Plane(Vector3.Zero, 4), new F64Plane(F64Vec3.Zero, 4).ToPlane());
        Assert.Equal(Vector3.Zero, new F64Plane(F64Vec3.FromFloat(0.000005f, 0, 0), 1).ToPlane().Normal);
    }
}
