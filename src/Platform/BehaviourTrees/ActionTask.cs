namespace Platform.BehaviourTrees;

/// <summary>
/// A task that runs over one or more ticks until it ends itself with <see cref="EndAction"/>. On a tick when it is
/// not running the tree starts it (<see cref="OnExecute"/>); while it runs, each tick calls <see cref="OnUpdate"/>,
/// the starting tick included. <see cref="ElapsedTime"/> counts the tree's seconds since the task first started in
/// this run of the tree, so it goes on growing across repeated starts. <see cref="OnStop"/> runs when the task is
/// stopped from outside (the tree's run stops or restarts), not when it ends itself; <see cref="OnPause"/> when the
/// tree pauses while it runs.
/// </summary>
public abstract class ActionTask : BehaviourTask
{
    private float _firstStart = -1f;
    private bool _startedThisRun;

    /// <summary>The status after the last tick.</summary>
    public NodeStatus Status { get; private set; }

    /// <summary>True while the task runs.</summary>
    public bool IsRunning => Status == NodeStatus.Running;

    /// <summary>Seconds of the tree's time since the task first started in this run of the tree; 0 before.</summary>
    public float ElapsedTime { get; private set; }

    /// <summary>Ends the task with success or failure; the tree reads it after the current callback.</summary>
    protected void EndAction(bool success)
    {
        if (Status == NodeStatus.Running) Status = success ? NodeStatus.Success : NodeStatus.Failure;
    }

    protected virtual void OnExecute() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnStop() { }

    protected virtual void OnPause() { }

    /// <summary>One tick at the tree's run time <paramref name="runTime"/> (seconds since the run began).</summary>
    internal NodeStatus Execute(float runTime)
    {
        if (!_startedThisRun)
        {
            _startedThisRun = true;
            _firstStart = runTime;
        }
        ElapsedTime = runTime - _firstStart;
        if (Status != NodeStatus.Running)
        {
            Status = NodeStatus.Running;
            OnExecute();
        }
        if (Status == NodeStatus.Running) OnUpdate();
        return Status;
    }

    /// <summary>Ends the task's part in this run: its stop callback once it had started, then a fresh state.</summary>
    internal void Stop()
    {
        if (_startedThisRun) OnStop();
        Status = NodeStatus.Resting;
        _startedThisRun = false;
        _firstStart = -1f;
        ElapsedTime = 0f;
    }

    /// <summary>Ends the task with failure after one of its callbacks threw.</summary>
    internal void Fail() => Status = NodeStatus.Failure;

    internal void Pause()
    {
        if (Status == NodeStatus.Running) OnPause();
    }
}
