using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// Runs a tree on its object, one tick per frame on scaled time, from <see cref="StartBehaviour(BehaviourNode)"/>
/// until <see cref="StopBehaviour"/>: that span is one run of the tree. Within a run the root starts again on the
/// tick after it finished, and <see cref="RunTime"/> goes on counting. Stopping the run stops every task that had
/// started in it. A tick allocates nothing. Main thread.
/// </summary>
public sealed class BehaviourTreeRunner : ScriptBehaviour
{
    private readonly List<BehaviourTask> _tasks = new();

    /// <summary>The variables the tree's bound parameters read and write.</summary>
    public Blackboard Blackboard { get; } = new();

    /// <summary>The tree being run, or none.</summary>
    public BehaviourNode? Root { get; private set; }

    /// <summary>True from the start of a run until it stops (also while paused).</summary>
    public bool IsRunning { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds of scaled time the current run has ticked (the time of the next tick).</summary>
    public float RunTime { get; private set; }

    /// <summary>The root's status after the last tick.</summary>
    public NodeStatus LastStatus { get; private set; }

    /// <summary>Starts a new run of <paramref name="root"/> (stopping the current run first): every task is tied to this object and blackboard.</summary>
    public void StartBehaviour(BehaviourNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        StopBehaviour();
        Root = root;
        _tasks.Clear();
        root.CollectTasks(_tasks);
        foreach (var task in _tasks) task.Initialize(GameObject, Blackboard);
        RunTime = 0f;
        LastStatus = NodeStatus.Resting;
        IsRunning = true;
        IsPaused = false;
    }

    /// <summary>Resumes a paused run.</summary>
    public void StartBehaviour() => IsPaused = false;

    /// <summary>Pauses the run: running actions get their pause callback and no tick happens until it resumes.</summary>
    public void PauseBehaviour()
    {
        if (!IsRunning || IsPaused) return;
        IsPaused = true;
        Root?.Pause();
    }

    /// <summary>Ends the run: every task that started in it gets its stop callback.</summary>
    public void StopBehaviour()
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsPaused = false;
        Root?.Stop();
    }

    /// <summary>One tick of the tree at the current run time, then the run time moves on by <paramref name="deltaTime"/>.</summary>
    internal void Tick(float deltaTime)
    {
        if (!IsRunning || IsPaused || Root is null) return;
        LastStatus = Root.Tick(RunTime);
        RunTime += deltaTime;
    }

    protected internal override void Update() => Tick(Time.DeltaTime);

    protected internal override void OnDestroy() => StopBehaviour();
}
