/*
 * Measures two blackboard vectors afresh on every check and hands the result, with the operand and
 * the chosen comparison, to FixedPointOperationTools.Compare.
 */
using System.Globalization;
using Platform.BehaviourTrees;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Conditions;

/// <summary>Compares the exact distance between two fixed-point vectors with a distance; equal means exactly equal.</summary>
public sealed class CheckF64Vec3Distance : ConditionTask
{
    public BlackboardParameter<F64Vec3> vectorA = new();
    public BlackboardParameter<F64Vec3> vectorB = new();
    public ComparisonKind comparison;
    public BlackboardParameter<F64> distance = new();

    public override string Info => string.Format(CultureInfo.InvariantCulture, "Distance ({0}, {1}) {2} {3}",
        vectorA, vectorB, FixedPointOperationTools.GetCompareString(comparison), distance);

    /// <summary>
    /// Zero tolerance: 5 against 5.01 is not equal here, though CheckF64 with its default threshold
    /// accepts it.
    /// </summary>
    protected override bool OnCheck()
        => FixedPointOperationTools.Compare(F64Vec3.Distance(vectorA.Value, vectorB.Value), distance.Value, comparison, F64.Zero);
}
