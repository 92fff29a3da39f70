using Platform.Assets;
using Platform.Web;

namespace QZEngine.Runtime.UniBundles;

/// <summary>A texture download: a GET whose body is decoded into a texture; the request is released once the texture is taken.</summary>
public sealed class WebTextureDownloadInfo : WebDownloadInfo
{
    private readonly TimeProvider _clock;

    public WebTextureDownloadInfo(string url, TimeProvider clock) : base(url)
    {
        _clock = clock;
        State = DownloadState.Process;
    }

    /// <summary>The decoded texture; none until a success.</summary>
    public Texture2D? Texture;

    protected override void OnInit()
    {
        Result = WebRequestResult.InProgress;
        Request = new EngineWebRequest(Url, EngineWebRequest.MethodGet, new DownloadHandlerTexture());
    }

    protected override void OnBeginProce() => Request?.SendWebRequest();

    protected override void OnProcessing()
    {
    }

    protected override void OnEndProcess()
    {
        var request = Request;
        Result = request?.Result ?? WebRequestResult.ConnectionError;
        if (Result == WebRequestResult.Success && request!.DownloadHandler is DownloadHandlerTexture { Texture: { } texture })
        {
            Texture = texture;
            // The texture is ours now; the request and its buffers are not needed any more.
            Request = null;
            request.Dispose();
            State = DownloadState.Success;
            return;
        }

        if (Result == WebRequestResult.Success) Result = WebRequestResult.DataProcessingError;
        Stop();
        RetryTime++;
        RetryTimeStamp = _clock.GetTimestamp();
        State = DownloadState.Error;
    }
}
