using Platform.Web;

namespace QZEngine.Runtime.UniBundles;

/// <summary>The state, outcome, attempts and current request of one download by URL.</summary>
public abstract class WebDownloadInfo : IWebDownloadInfo
{
    protected WebDownloadInfo(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
    }

    public string Url;

    public DownloadState State;

    public WebRequestResult Result;

    /// <summary>Failed attempts so far.</summary>
    public int RetryTime;

    /// <summary>Monotonic clock reading (<see cref="TimeProvider.GetTimestamp"/>) of the last failure.</summary>
    public long RetryTimeStamp;

    /// <summary>The current attempt, or none.</summary>
    public EngineWebRequest? Request;

    public void Init() => OnInit();

    public void BeginProce() => OnBeginProce();

    public void Processing() => OnProcessing();

    public void EndProcess() => OnEndProcess();

    public void Stop()
    {
        var request = Request;
        Request = null;
        if (request is null) return;
        request.Abort();
        request.Dispose();
    }

    public bool IsDirty() => State == DownloadState.Dirty;

    public bool IsDone() => Request is not null && Request.IsDone;

    public bool IsInProcess() => State == DownloadState.Downloading;

    public void SetNextState(DownloadState state) => State = state;

    protected abstract void OnInit();

    protected abstract void OnBeginProce();

    protected abstract void OnProcessing();

    protected abstract void OnEndProcess();
}
