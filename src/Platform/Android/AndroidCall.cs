namespace Platform.Android;

/// <summary>One call that crossed the bridge, as the journal records it (target class, method, arguments).</summary>
public sealed record AndroidCall(string ClassName, string Method, IReadOnlyList<object?> Arguments, bool IsStatic)
{
    public override string ToString() => ClassName + (IsStatic ? "." : "#") + Method + "(" + Arguments.Count + " args)";
}
