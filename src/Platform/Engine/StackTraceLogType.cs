namespace Platform.Engine;

/// <summary>How much call stack the console records with a message of one type.</summary>
public enum StackTraceLogType
{
    None = 0,
    ScriptOnly = 1,
    Full = 2,
}
