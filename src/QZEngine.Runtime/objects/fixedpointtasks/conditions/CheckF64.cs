using Platform.BehaviourTrees;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Conditions;

/// <summary>Compares two fixed-point values; equal means within <see cref="differenceThreshold"/>.</summary>
public sealed class CheckF64 : ConditionTask
{
    public BlackboardParameter<F64> valueA = new();
    public ComparisonKind checkType;
    public BlackboardParameter<F64> valueB = new();

    /// <summary>The equality tolerance: the float 0.05 as fixed point (raw 214748368).</summary>
    public F64 differenceThreshold = F64.FromFloat(0.05f);

    public override string Info => valueA.ToString() + FixedPointOperationTools.GetCompareString(checkType) + valueB;

    protected override bool OnCheck()
        => FixedPointOperationTools.Compare(valueA.Value, valueB.Value, checkType, differenceThreshold);
}
