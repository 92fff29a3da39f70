using System.Collections;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Coroutine;

namespace QZEngine.Runtime.Utils;

/// <summary>Starts the shell's routines on the routine host; disposing it stops every registered routine. Main thread only.</summary>
public sealed class CoroutineService : ICoroutineService, IDisposable
{
    /// <summary>Makes sure the host object exists.</summary>
    public CoroutineService() => CoUtil.CheckObj();

    public void StartCoroutine(IEnumerator routine) => CoUtil.StartCoroutine(routine, null, null);

    public IEnumerator WaitForSeconds(float seconds)
    {
        yield return new global::Platform.Engine.WaitForSeconds(seconds);
    }

    public void Dispose() => CoUtil.StopAllCoroutines();
}
