namespace Platform.CrashReporting;

/// <summary>One call the crash reporter received, with its raw arguments (for tests); its text masks the app key.</summary>
public sealed record CrashReporterCall(string Method, IReadOnlyList<object?> Arguments)
{
    public override string ToString() =>
        Method + "(" + (Method == nameof(CrashReporter.Init) ? CrashReporter.KeyHint(Arguments[0] as string) : string.Join(", ", Arguments)) + ")";
}
