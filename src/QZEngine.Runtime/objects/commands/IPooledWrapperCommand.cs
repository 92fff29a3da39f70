namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>
/// A command that knows the pool it was taken from, so that it goes back there after its run without a record in
/// the process-wide return-to-pool registry (which allocates per mark). Frame-loop thread only.
/// </summary>
internal interface IPooledWrapperCommand
{
    /// <summary>True while the command waits for a deferred run of its own and must not go back to its pool.</summary>
    bool HeldBack { get; }

    /// <summary>Ends the hold of a command whose deferred run is over or was dropped.</summary>
    void ReleaseHold();

    /// <summary>Gives the command back to the pool it came from (which disposes it); false when it has none.</summary>
    bool ReturnHome();
}
