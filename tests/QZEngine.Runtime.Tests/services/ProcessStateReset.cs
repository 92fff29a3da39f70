using QZEngine.Runtime.CustomAttribute;
using QZEngine.Runtime.EngineUtils.Perf;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Services.AutoCollector;

namespace QZEngine.Runtime.Tests.Services;

/// <summary>
/// Base of tests that touch process-wide service state: the container roots, the shared pools, the
/// return-to-pool marks, the profile hooks and the attribute lists start empty and are emptied afterwards.
/// </summary>
public abstract class ProcessStateReset : IDisposable
{
    protected ProcessStateReset()
    {
        ResetAll();
    }

    public virtual void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    private static void ResetAll()
    {
        QZServices.Dispose();
        ReferenceCache.ClearAllReference();
        DisposableAutoCollectorExt.Clear();
        Profiler.ResetHooks();
        AutoCachedAttribute.ResetForTests();
    }
}
