using Platform.Engine;

namespace Platform.CrashReporting;

/// <summary>A report the crash reporter wrote: what it captured and where the file is.</summary>
public sealed record CrashReport(
    string Path,
    DateTime Time,
    LogType LogType,
    string Condition,
    string StackTrace,
    string? Info,
    IReadOnlyDictionary<string, string> Extras,
    string? Version,
    string? UserId,
    string? Channel,
    bool Debug,
    string? CallbackError);
