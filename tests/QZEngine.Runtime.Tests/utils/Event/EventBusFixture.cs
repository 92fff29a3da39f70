using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils.Event;

namespace QZEngine.Runtime.Tests.Utils.Event;

/// <summary>Both static buses empty, logging on a real "Default" logger over a captured console, before and after every test.</summary>
public abstract class EventBusFixture : IDisposable
{
    private protected LogCapture Log { get; } = new();

    protected EventBusFixture()
    {
        Reset();
        var logger = LogCapture.Logger(LoggerKeys.Default);
        EventMgr.Logger = logger;
        EventCenter.Logger = logger;
    }

    public void Dispose()
    {
        Reset();
        Log.Dispose();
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
