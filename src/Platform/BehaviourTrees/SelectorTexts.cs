namespace Platform.BehaviourTrees;

/// <summary>The display texts of the operation and comparison selectors, as task information texts show them.</summary>
public static class SelectorTexts
{
    /// <summary>"=", "+=", "-=", "*=", "/="; the number itself for a value outside the enumeration.</summary>
    public static string Text(this OperationKind operation) => operation switch
    {
        OperationKind.Set => "=",
        OperationKind.Add => "+=",
        OperationKind.Subtract => "-=",
        OperationKind.Multiply => "*=",
        OperationKind.Divide => "/=",
        _ => ((int)operation).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>"==", "&gt;", "&lt;", "&gt;=", "&lt;="; the number itself for a value outside the enumeration.</summary>
    public static string Text(this ComparisonKind comparison) => comparison switch
    {
        ComparisonKind.Equal => "==",
        ComparisonKind.Greater => ">",
        ComparisonKind.Less => "<",
        ComparisonKind.GreaterOrEqual => ">=",
        ComparisonKind.LessOrEqual => "<=",
        _ => ((int)comparison).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
