using System.Globalization;
using Platform.BehaviourTrees;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Actions;

/// <summary>Applies an operation to a fixed-point vector; multiply and divide work component by component. Ends with success at once; per second, δ is the time since the previous execution.</summary>
public sealed class SetF64Vec3 : ActionTask
{
    public BlackboardParameter<F64Vec3> valueA = new();
    public OperationKind operation;
    public BlackboardParameter<F64Vec3> valueB = new();
    public bool perSecond;
    private F64 _lastTime;

    public override string Info => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}{3}",
        valueA, FixedPointOperationTools.GetOperationString(operation), valueB, perSecond ? " Per Second" : string.Empty);

    protected override void OnExecute()
    {
        var delta = PerSecondDelta.Next(perSecond, ElapsedTime, ref _lastTime);
        valueA.Value = FixedPointOperationTools.Operate(valueA.Value, valueB.Value, operation, delta);
        EndAction(true);
    }

    protected override void OnStop() => _lastTime = F64.Zero;
}
