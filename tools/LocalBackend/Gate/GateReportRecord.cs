namespace QZTools.LocalBackend.Gate;

/// <summary>
/// One "POST /auth/reportsdklog": the table name in front of the JSON, the JSON text, and its "behavior_id"
/// (none when the JSON has no such string member).
/// </summary>
public sealed record GateReportRecord(int Port, string Table, string Json, string? BehaviorId);
