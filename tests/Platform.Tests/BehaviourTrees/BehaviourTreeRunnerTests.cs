/*
 * Drives BehaviourTreeRunner frame by frame with small test tasks and checks node status, elapsed
 * time, blackboard reads and the callbacks a task receives. A test builds a tree from Recorder
 * actions and Flag conditions, hands it to StartBehaviour, runs frames and then reads LastStatus
 * and the recorded calls. The last two tests need no runner: they cover the text of parameters and
 * operators, and the list of types a TaskCatalog may create.
 */
using Platform.BehaviourTrees;
using Platform.Engine;

namespace Platform.Tests.BehaviourTrees;

public sealed class BehaviourTreeRunnerTests : EngineFixture
{
    /// <summary>An action that runs for a set number of ticks and records its callbacks with the elapsed time.</summary>
    private sealed class Recorder : ActionTask
    {
        /// <summary>
        /// Number of updates until the action ends. The first update comes in the same frame as
        /// OnExecute, so 1 finishes within a single frame and 2 reports Running for one frame.
        /// </summary>
        public int Ticks = 1;
        public bool Succeed = true;
        public bool Throw;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Updates left in the current execution; OnExecute refills it, so one recorder can be run
        /// again and again.
        /// </summary>
        private int _left;

        protected override void OnExecute()
        {
            // Recorded before the throw, so a faulting task still shows that it was started.
            Calls.Add("execute@" + ElapsedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            if (Throw) throw new InvalidOperationException("task fault");
            _left = Ticks;
        }

        protected override void OnUpdate()
        {
            if (--_left <= 0) EndAction(Succeed);
        }

        protected override void OnStop() => Calls.Add("stop");

        protected override void OnPause() => Calls.Add("pause");
    }

    /// <summary>
    /// Succeeds when its parameter is true. Unbound, it reads the parameter's own default, false,
    /// and so fails.
    /// </summary>
    private sealed class Flag : ConditionTask
    {
        public BlackboardParameter<bool> value = new();

        protected override bool OnCheck() => value.Value;
    }

    private static BehaviourTreeRunner Runner() => new GameObject("tree").AddComponent<BehaviourTreeRunner>();

    [Fact]
    public void A_sequence_resumes_its_running_child_and_the_elapsed_time_counts_from_the_first_start_in_the_run()
    {
        var runner = Runner();
        var slow = new Recorder { Ticks = 2 };
        var after = new Recorder();
        runner.StartBehaviour(new Sequence(new ActionNode(slow), new ActionNode(after)));

        Frames(1);
        Assert.Equal(NodeStatus.Running, runner.LastStatus);
        Assert.Empty(after.Calls);
        // The second update ends the slow action, and the sequence goes on to the next child in
        // the same frame, which therefore starts at 0.02 of the run.
        Frames(1);
        Assert.Equal(NodeStatus.Success, runner.LastStatus);
        // The finished root starts over in the third frame. Each task measures from its own first
        // start, so the second action reads 0.06 - 0.02 = 0.04 in the fourth.
        Frames(2);

        Assert.Equal(new[] { "execute@0.00", "execute@0.04" }, slow.Calls);     // restarted with the root at 0.04
        Assert.Equal(new[] { "execute@0.00", "execute@0.04" }, after.Calls);    // first started at 0.02, again at 0.06

        // The slow action had already ended, yet it is told to stop: the callback is not limited
        // to tasks still running.
        runner.StopBehaviour();
        Assert.Equal("stop", slow.Calls[^1]);
        // Starting after a stop is a new run, so elapsed time counts from zero again.
        runner.StartBehaviour(runner.Root!);
        Frames(1);
        Assert.Equal("execute@0.00", slow.Calls[^1]);
    }

    [Fact]
    public void A_selector_takes_the_first_success_and_conditions_read_the_blackboard()
    {
        var runner = Runner();
        // Bound to a blackboard variable that does not exist yet; it reads as false, so the
        // selector falls through to the action.
        var guard = new Flag { value = new() { Name = "open" } };
        var fallback = new Recorder();
        runner.StartBehaviour(new Selector(new ConditionNode(guard), new ActionNode(fallback)));

        Frames(1);
        Assert.Single(fallback.Calls);
        // With the guard true the selector ends at its first child, and the fallback's call count
        // stays at one.
        runner.Blackboard.SetValue("open", true);
        Frames(1);
        Assert.Single(fallback.Calls);
        Assert.Equal(NodeStatus.Success, runner.LastStatus);
        // A value of another type is refused and the variable keeps its type.
        Assert.False(runner.Blackboard.SetValue("open", 1));
        Assert.Equal(typeof(bool), runner.Blackboard.VariableType("open"));

        var failing = new Recorder { Succeed = false };
        // Both children fail, the second because its flag is unbound, so the selector has nothing
        // left to try.
        runner.StartBehaviour(new Selector(new ActionNode(failing), new ConditionNode(new Flag())));
        Frames(1);
        Assert.Equal(NodeStatus.Failure, runner.LastStatus);
    }

    [Fact]
    public void Pausing_holds_the_run_and_a_throwing_task_fails_without_stopping_the_tree()
    {
        var runner = Runner();
        var slow = new Recorder { Ticks = 3 };
        var broken = new Recorder { Throw = true };
        // The faulty task comes first, so the slow one runs only if the selector treats the
        // exception as an ordinary failure.
        runner.StartBehaviour(new Selector(new ActionNode(broken), new ActionNode(slow)));

        Frames(1);
        Assert.Contains(Console.Messages, m => m.Type == LogType.Exception && m.Message.Contains("task fault", StringComparison.Ordinal));
        Assert.Equal(NodeStatus.Running, runner.LastStatus);

        runner.PauseBehaviour();
        var time = runner.RunTime;
        Frames(3);
        Assert.Equal(time, runner.RunTime);
        Assert.Equal("pause", slow.Calls[^1]);

        // Without an argument this resumes the held run. One of three updates was spent before the
        // pause, so two frames finish it; a restart would still be Running.
        runner.StartBehaviour();
        Frames(2);
        Assert.Equal(NodeStatus.Success, runner.LastStatus);
        // Destroying the object stops the tree, and the stop also reaches the task that threw.
        EngineObject.DestroyImmediate(runner.GameObject);
        Assert.Equal("stop", slow.Calls[^1]);
        Assert.Equal("stop", broken.Calls[^1]);
    }

    [Fact]
    public void Parameters_show_their_binding_or_their_value_as_invariant_text()
    {
        Assert.Equal("$speed", new BlackboardParameter<float> { Name = "speed" }.ToString());
        Assert.Equal("1.5", new BlackboardParameter<float>(1.5f).ToString());
        Assert.Equal("null", new BlackboardParameter<string>().ToString());
        // Enum.GetValues goes by numeric value, so this pins the order of the members as well as
        // their symbols.
        Assert.Equal(new[] { "=", "+=", "-=", "*=", "/=" }, Enum.GetValues<OperationKind>().Select(o => o.Text()));
        Assert.Equal(new[] { "==", ">", "<", ">=", "<=" }, Enum.GetValues<ComparisonKind>().Select(c => c.Text()));
        // A value outside the enum falls back to its number instead of throwing.
        Assert.Equal("7", ((OperationKind)7).Text());
    }

    [Fact]
    public void Tasks_are_made_only_from_allowed_types()
    {
        var catalog = new TaskCatalog().Allow<Flag>();

        Assert.IsType<Flag>(catalog.Create(typeof(Flag).FullName!));
        // Recorder is a real task type but was not allowed. Refusal gives null and a logged error,
        // not an exception.
        Assert.Null(catalog.Create(typeof(Recorder).FullName!));
        Assert.Null(catalog.Create("System.IO.FileInfo"));
        Assert.False(catalog.IsAllowed(typeof(Recorder).FullName!));
        Assert.Contains(Console.Messages, m => m.Type == LogType.Error && m.Message == "Behaviour task type is not allowed: System.IO.FileInfo");
    }
}
