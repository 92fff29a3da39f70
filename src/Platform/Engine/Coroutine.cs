using System.Collections;

namespace Platform.Engine;

/// <summary>The handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal List<IEnumerator> Stack { get; } = new(2);
    internal double WakeTime { get; set; } = -1;
    internal bool WakeOnRealtime { get; set; }
    internal Coroutine? WaitingFor { get; set; }
    internal int StartFrame { get; set; }

    internal Coroutine(ScriptBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        Stack.Add(routine);
    }

    internal ScriptBehaviour Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}
