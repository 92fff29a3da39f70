namespace QZEngine.Runtime.Meta;

/// <summary>Severity of a log message; a threshold passes messages of its level and above.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
