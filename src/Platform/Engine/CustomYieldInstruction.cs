using System.Collections;

namespace Platform.Engine;

/// <summary>A wait that a routine yields; <see cref="KeepWaiting"/> is polled once per frame until it answers false.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => KeepWaiting;

    public virtual void Reset() { }
}
