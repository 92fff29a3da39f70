/*
 * Walks an agent towards a blackboard position across several updates of a behaviour tree.
 * OnExecute handles the case where the object is already close enough; otherwise OnUpdate sends
 * the destination and watches the remaining distance. Both read the parameters again, so speed and
 * target may change during the move. OnStop and OnPause share ClearRequest, which forgets the
 * request.
 */
using FixedPoint.Engine;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Actions;

/// <summary>
/// Drives the navigation agent of the tree's object to <see cref="targetPosition"/>: succeeds once within the
/// agent's stopping distance plus <see cref="keepDistance"/>, fails when the agent refuses the destination (or the
/// object has no agent). A target that does not change is sent once.
/// </summary>
public sealed class MoveToPosition : ActionTask<NavMeshAgent>
{
    public BlackboardParameter<F64Vec3> targetPosition = new();
    public BlackboardParameter<F64> speed = new();
    public BlackboardParameter<F64> keepDistance = new();
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>
    /// The last target the agent accepted, or null when none has been sent since the last stop or
    /// pause.
    /// </summary>
    private F64Vec3? lastRequest;
#pragma warning restore IDE1006

    public override string Info => "Seek " + targetPosition;

    protected override void OnExecute()
    {
        var agent = Agent;
        if (agent is null)
        {
            EndAction(false);
            return;
        }
        agent.Speed = speed.Value.ToFloat();
        var position = agent.Transform.Position.ToF64Vec3();
        // Strictly less here, while OnUpdate also accepts equality: with a stopping distance of
        // 0.5 and a keepDistance of 1.5, exactly 2 passes only there.
        if (F64Vec3.Distance(position, targetPosition.Value) < F64.FromFloat(agent.StoppingDistance) + keepDistance.Value)
            EndAction(true);
    }

    protected override void OnUpdate()
    {
        var agent = Agent;
        if (agent is null)
        {
            EndAction(false);
            return;
        }
        agent.Speed = speed.Value.ToFloat();
        var target = targetPosition.Value;
        if (lastRequest is not { } sent || sent != target)
        {
            if (!agent.SetDestination(target.ToVector3()))
            {
                EndAction(false);
                return;
            }
        }
        // Reached only when the target was accepted or unchanged, so a refused target is never
        // recorded as sent.
        lastRequest = target;
        var remaining = agent.RemainingDistance;
        if (!agent.PathPending && !float.IsPositiveInfinity(remaining)
            && F64.FromFloat(remaining) <= F64.FromFloat(agent.StoppingDistance) + keepDistance.Value)
            EndAction(true);
    }

    protected override void OnStop() => ClearRequest();

    protected override void OnPause() => ClearRequest();

    private void ClearRequest()
    {
        var agent = Agent;
        // The path is reset only if this task sent one, and only while the agent is active and on
        // the mesh.
        if (lastRequest is not null && agent is not null && agent.GameObject.ActiveInHierarchy && agent.IsOnNavMesh) agent.ResetPath();
        lastRequest = null;
    }
}
