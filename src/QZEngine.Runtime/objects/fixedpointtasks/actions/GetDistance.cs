using System.Globalization;
using Platform.BehaviourTrees;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Actions;

/// <summary>Stores the distance between two fixed-point vectors, exact or approximated by <see cref="calculateMode"/>, and ends with success.</summary>
public sealed class GetDistance : ActionTask
{
    public BlackboardParameter<F64Vec3> from = new();
    public BlackboardParameter<F64Vec3> to = new();
    public BlackboardParameter<F64> distance = new();
    public CalculateMode calculateMode;

    public override string Info => string.Format(CultureInfo.InvariantCulture, "{0} = {1}({2}, {3})", distance, "Distance", from, to);

    /// <exception cref="ArgumentOutOfRangeException">The mode is none of <see cref="CalculateMode"/>.</exception>
    protected override void OnExecute()
    {
        distance.Value = calculateMode switch
        {
            CalculateMode.Normal => F64Vec3.Distance(from.Value, to.Value),
            CalculateMode.Fast => F64Vec3.DistanceFast(from.Value, to.Value),
            CalculateMode.Fastest => F64Vec3.DistanceFastest(from.Value, to.Value),
            _ => throw new ArgumentOutOfRangeException(nameof(calculateMode), calculateMode, "unknown distance mode"),
        };
        EndAction(true);
    }
}
