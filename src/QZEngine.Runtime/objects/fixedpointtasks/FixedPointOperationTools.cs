using Platform.BehaviourTrees;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks;

/// <summary>The operations and comparisons the fixed-point tasks share; saturating as the 32.32 numbers are.</summary>
public static class FixedPointOperationTools
{
    /// <summary>Set gives b; add a + b·δ; subtract a − b·δ; multiply a·(b·δ); divide a ÷ (b·δ); any other selector a.</summary>
    public static F64 Operate(F64 a, F64 b, OperationKind operation, F64 delta) => operation switch
    {
        OperationKind.Set => b,
        OperationKind.Add => a + b * delta,
        OperationKind.Subtract => a - b * delta,
        OperationKind.Multiply => a * (b * delta),
        OperationKind.Divide => a / (b * delta),
        _ => a,
    };

    /// <summary>As for numbers, with b·δ scaling the vector and multiply and divide working component by component.</summary>
    public static F64Vec3 Operate(F64Vec3 a, F64Vec3 b, OperationKind operation, F64 delta) => operation switch
    {
        OperationKind.Set => b,
        OperationKind.Add => a + b * delta,
        OperationKind.Subtract => a - b * delta,
        OperationKind.Multiply => F64Vec3.Multiply(a, b * delta),
        OperationKind.Divide => F64Vec3.Divide(a, b * delta),
        _ => a,
    };

    /// <summary>Equal is |a − b| ≤ <paramref name="differenceThreshold"/>; the others compare a with b; any other selector is true.</summary>
    public static bool Compare(F64 a, F64 b, ComparisonKind comparison, F64 differenceThreshold) => comparison switch
    {
        ComparisonKind.Equal => F64.Abs(a - b) <= differenceThreshold,
        ComparisonKind.Greater => a > b,
        ComparisonKind.Less => a < b,
        ComparisonKind.GreaterOrEqual => a >= b,
        ComparisonKind.LessOrEqual => a <= b,
        _ => true,
    };

    public static string GetCompareString(ComparisonKind comparison) => comparison.Text();

    public static string GetOperationString(OperationKind operation) => operation.Text();
}
