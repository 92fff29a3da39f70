using System.Collections;

namespace Platform.Engine;

/// <summary>The handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal double WakeTime = -1;
    internal bool WakeOnRealtime;
    internal Coroutine? WaitingFor;
    internal int StartFrame;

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
