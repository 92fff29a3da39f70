using QZEngine.Runtime.Tests.Http;
using QZEngine.Runtime.Utils.Event;

namespace QZEngine.Runtime.Tests.Utils.Event;

/// <summary>Both static buses empty, with a recording logger, before and after every test.</summary>
public abstract class EventBusFixture : IDisposable
{
    private protected readonly RecordingLogger Log = new("Default");

    protected EventBusFixture()
    {
        Reset();
        EventMgr.Logger = Log;
        EventCenter.Logger = Log;
    }

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        EventMgr.Release();
        EventMgr.Logger = null;
        EventCenter.Release();
        EventCenter.Logger = null;
        EventCenter.CoroutineService = null;
    }
}
