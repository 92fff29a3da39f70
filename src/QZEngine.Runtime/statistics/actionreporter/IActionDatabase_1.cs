namespace QZGame.Runtime.ActionReporter;

/// <summary>The store of waiting and in-flight actions.</summary>
public interface IActionDatabase<TAction>
{
    /// <summary>Loads the stored actions behind the ones already queued.</summary>
    Task Connect(CancellationToken token = default);

    /// <summary>Writes the in-flight and then the waiting actions; false when the write failed.</summary>
    Task<bool> Disconnect();

    /// <summary>Queues an action at the end.</summary>
    void SavePlayerAction(TAction action);

    /// <summary>Takes the first waiting action for delivery, or answers false.</summary>
    bool GetUnreportedPlayerAction(out TAction action);

    /// <summary>Forgets an action taken for delivery.</summary>
    void MarkPlayerActionAsReported(TAction action);
}
