namespace Platform.Engine;

/// <summary>Kind of a console message, as the engine reports it to log callbacks.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
