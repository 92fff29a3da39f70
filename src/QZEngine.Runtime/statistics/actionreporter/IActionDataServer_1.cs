namespace QZGame.Runtime.ActionReporter;

/// <summary>The game code's sink of actions.</summary>
public interface IActionDataServer<in TAction>
{
    /// <summary>Sends one action; true when the server accepted it.</summary>
    Task<bool> ReportActionData(TAction action);
}
