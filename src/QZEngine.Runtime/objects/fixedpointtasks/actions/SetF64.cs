using System.Globalization;
using Platform.BehaviourTrees;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Actions;

/// <summary>Applies an operation to a fixed-point value with a fixed-point operand. Ends with success at once; per second, δ is the time since the previous execution.</summary>
public sealed class SetF64 : ActionTask
{
    public BlackboardParameter<F64> valueA = new();
    public OperationKind operation;
    public BlackboardParameter<F64> valueB = new();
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
