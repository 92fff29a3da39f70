using System.Collections;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>Starts frame-stepped routines on the one persistent routine host (main thread only).</summary>
public interface ICoroutineService : IService
{
    /// <summary>Runs <paramref name="routine"/> one step per frame until it ends; no owner, no error callback.</summary>
    void StartCoroutine(IEnumerator routine);

    /// <summary>A routine that waits <paramref name="seconds"/> of scaled game time and ends.</summary>
    IEnumerator WaitForSeconds(float seconds);
}
