using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// A navigation agent. The stand-in has no navigation mesh: a path is the straight line to the destination,
/// found one frame after <see cref="SetDestination"/> (so <see cref="PathPending"/> holds for that frame), and
/// every frame update moves the object's world position along it at <see cref="Speed"/> (scaled time) until it is
/// within <see cref="StoppingDistance"/>. Main thread.
/// </summary>
public sealed class NavMeshAgent : ScriptBehaviour
{
    private Vector3 _destination;
    private bool _hasPath;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>The agent stops moving when this close to its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent stands on the navigation mesh; a test may take it off. True unless set.</summary>
    public bool IsOnNavMesh { get; set; } = true;

    /// <summary>True from <see cref="SetDestination"/> until the next frame update has found the path.</summary>
    public bool PathPending { get; private set; }

    /// <summary>True while the agent has a destination (pending or found).</summary>
    public bool HasPath => _hasPath;

    /// <summary>The destination last set, or the zero vector.</summary>
    public Vector3 Destination => _destination;

    /// <summary>The distance left along the path: +infinity while the path is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            if (PathPending) return float.PositiveInfinity;
            return Vector3.Distance(Transform.Position, _destination);
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false (and no change) when the agent is off the mesh or its object inactive.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !IsActiveAndEnabled) return false;
        _destination = target;
        _hasPath = true;
        PathPending = true;
        return true;
    }

    /// <summary>Forgets the path; the agent stays where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        PathPending = false;
    }

    protected internal override void Update()
    {
        if (!_hasPath) return;
        if (PathPending)
        {
            PathPending = false;
            return;
        }
        if (!IsOnNavMesh) return;
        var position = Transform.Position;
        var offset = _destination - position;
        var distance = offset.Length();
        if (distance <= StoppingDistance || distance == 0f) return;
        var step = Speed * Time.DeltaTime;
        var travel = MathF.Min(step, distance - StoppingDistance);
        Transform.Position = position + offset * (travel / distance);
    }
}
