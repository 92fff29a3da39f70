using System.Collections;
using Platform.Engine;
using EngineCoroutine = Platform.Engine.Coroutine;

namespace QZEngine.Runtime.Utils.Coroutine;

/// <summary>The record of one routine started on the routine host. Main thread only.</summary>
public sealed class CoWarp
{
    internal CoWarp(IEnumerator it, GameObject owner, Action<Exception>? errorCb)
    {
        It = it;
        Owner = owner;
        ErrorCb = errorCb;
        mIsRunning = true;
    }

    /// <summary>The caller's routine.</summary>
    public IEnumerator It { get; }

    /// <summary>The object whose life bounds the routine: the caller's, or the host object.</summary>
    public GameObject Owner { get; }

    /// <summary>Called once with the exception when the routine throws.</summary>
    public Action<Exception>? ErrorCb { get; }

    /// <summary>The engine's handle of the running step function; none once the record finished.</summary>
    public EngineCoroutine? Co { get; internal set; }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    internal bool isFinished;

    internal bool mIsRunning;
#pragma warning restore IDE1006

    /// <summary>True once the routine ended, was stopped or failed, or its owner was destroyed.</summary>
    public bool IsFinished => isFinished || Owner == null;

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>False while the routine is suspended.</summary>
    public bool isRunning
#pragma warning restore IDE1006
    {
        get => mIsRunning;
        internal set => mIsRunning = value;
    }
}
