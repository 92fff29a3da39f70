using Platform.Assets;
using Platform.Web;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// Textures by URL, kept in memory: requests for one URL are merged into one download, at most
/// <see cref="MAX_DOWNLOAD_SIZE"/> run at once, a failed attempt is retried after <see cref="RETRY_DELAY"/> ms
/// up to <see cref="MAX_RETRY_TIME"/> attempts in all. Each download takes one state step per frame. Main thread only.
/// </summary>
public sealed class WebTextureDownloader
{
    public const int MAX_RETRY_TIME = 3;
    public const float RETRY_DELAY = 2000f;
    public const int MAX_DOWNLOAD_SIZE = 10;

    private readonly Dictionary<string, Texture2D> _loadedTextures = new(StringComparer.Ordinal);
    private readonly List<WebTextureDownloadInfo> _downloadList = new();
    private readonly Dictionary<string, WebTextureRequest> _requestListeners = new(StringComparer.Ordinal);
    private readonly DownloadStateMachine _stateMachine = new();

    /// <summary>The clock of the retry delay (monotonic); scripted in tests.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The downloads in progress, in request order.</summary>
    public IReadOnlyList<WebTextureDownloadInfo> Downloads => _downloadList;

    /// <summary>The cached texture of the URL, or none.</summary>
    public Texture2D? GetCached(string url) => _loadedTextures.TryGetValue(url, out var texture) ? texture : null;

    public void Init()
    {
    }

    /// <summary>The texture at once when cached; otherwise the callback (which may be none) waits for the URL's one download.</summary>
    public void OnRequestTexture(string url, Action<Texture2D?>? result)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_loadedTextures.TryGetValue(url, out var cached))
        {
            result?.Invoke(cached);
            return;
        }

        if (!_requestListeners.TryGetValue(url, out var request))
        {
            request = new WebTextureRequest(url);
            _requestListeners.Add(url, request);
            _downloadList.Add(new WebTextureDownloadInfo(url, Clock));
        }

        request.Results.Add(result);
    }

    /// <summary>One state step of every download, then the finished ones leave the list.</summary>
    public void Update()
    {
        for (var i = 0; i < _downloadList.Count; i++) _stateMachine.Process(this, _downloadList[i]);
        _downloadList.RemoveAll(static info => info.IsDirty());
    }

    /// <summary>Fewer than <see cref="MAX_DOWNLOAD_SIZE"/> downloads are in <see cref="DownloadState.Downloading"/>.</summary>
    public bool IsIdle()
    {
        var running = 0;
        for (var i = 0; i < _downloadList.Count; i++)
        {
            if (_downloadList[i].IsInProcess()) running++;
        }

        return running < MAX_DOWNLOAD_SIZE;
    }

    /// <summary>Caches a success (the first texture of a URL stays) and calls the URL's callbacks in order, each guarded.</summary>
    public void OnResultAction(WebDownloadInfo data)
    {
        var texture = (data as WebTextureDownloadInfo)?.Texture;
        if (data.Result == WebRequestResult.Success && texture is not null) _loadedTextures.TryAdd(data.Url, texture);
        if (!_requestListeners.Remove(data.Url, out var request)) return;
        foreach (var callback in request.Results)
        {
            if (callback is null) continue;
            try
            {
                callback(texture);
            }
            catch (Exception e)
            {
                Platform.Engine.Debug.LogException(e);
            }
        }
    }

    /// <summary>Drops the cache, aborts every download and drops the waiting callbacks without calling them.</summary>
    public void DisposeAll()
    {
        _loadedTextures.Clear();
        foreach (var info in _downloadList) info.Stop();
        _downloadList.Clear();
        _requestListeners.Clear();
    }
}
