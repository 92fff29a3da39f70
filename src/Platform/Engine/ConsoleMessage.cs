namespace Platform.Engine;

/// <summary>One message written to the engine console.</summary>
public readonly record struct ConsoleMessage(LogType Type, string Message, string StackTrace, int ThreadId)
{
    /// <summary>True for messages of the error channel (warnings, errors, asserts, exceptions).</summary>
    public bool IsErrorChannel => Type != LogType.Log;
}
