using System.Collections;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Utils.Event;

/// <summary>A routine host that advances every routine it was given by one step per <see cref="Step"/>.</summary>
internal sealed class SteppedRoutineHost : ICoroutineService
{
    private readonly List<IEnumerator> _routines = new();

    public int Running => _routines.Count;

    public void StartCoroutine(IEnumerator routine) => _routines.Add(routine);

    public IEnumerator WaitForSeconds(float seconds)
    {
        yield return null;
    }

    public void Step()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (!_routines[i].MoveNext()) _routines.RemoveAt(i--);
        }
    }
}
