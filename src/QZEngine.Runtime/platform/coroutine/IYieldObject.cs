namespace QZEngine.Runtime.Utils.Coroutine;

/// <summary>A custom wait value of a routine on the routine host, polled once per frame until <see cref="IsDone"/> answers true.</summary>
public interface IYieldObject
{
    bool IsDone();
}
