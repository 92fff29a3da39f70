namespace QZGame.Runtime.ActionReporter;

/// <summary>Delivers player actions one at a time in the background, keeping them across stops and launches.</summary>
public interface IActionReporter<in TAction>
{
    /// <summary>Queues an action; safe from any thread, before or during reporting.</summary>
    void ReportPlayerAction(TAction action);

    /// <summary>Starts a reporting period: loads the store, then delivers queued actions.</summary>
    void StartReporting();

    /// <summary>Ends the reporting period and writes the undelivered actions to the store.</summary>
    void StopReporting();
}
