using Platform.Assets;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// Textures by URL and web resources by a path relative to the hot-update CDN, delivered through callbacks and
/// kept in memory only; pumped by the bundle service's frame update. Main thread only.
/// </summary>
public static class WebTextureUtil
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly WebTextureDownloader _downloader = new();
#pragma warning restore IDE1006

    /// <summary>In the editor: fetch web resources from the CDN (true) or load them from the project.</summary>
    public static bool RequestWebResourcesEnabled;

    /// <summary>
    /// The hot-update CDN base address for a device that is not white-listed; set by the hot-update
    /// configuration. Unset, web resources resolve below an empty base.
    /// </summary>
    public static Func<string>? HotUpdateBaseUrl { get; set; }

    /// <summary>The one downloader.</summary>
    public static WebTextureDownloader Downloader => _downloader;

    public static void Init()
    {
    }

    /// <summary>The texture of a web resource; in the editor without web resources loaded from the project, called back at once.</summary>
    public static void OnRequestWebResources(string path, Action<Texture2D?>? result)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Application.IsEditor || RequestWebResourcesEnabled)
        {
            OnRequestWebTexture(GetWebResourcesUrl(path), result);
            return;
        }

        var texture = QZServices.GetRequired<IUniBundleService>().Loader.GetAsset<Texture2D>(WithoutExtension(path), Priority.Normal, false, false);
        result?.Invoke(texture);
    }

    /// <summary>The hot-update CDN base, "/HotUpdate/", then the path unchanged.</summary>
    public static string GetWebResourcesUrl(string path) => (HotUpdateBaseUrl?.Invoke() ?? string.Empty) + "/HotUpdate/" + path;

    public static void OnRequestWebTexture(string url, Action<Texture2D?>? result) => _downloader.OnRequestTexture(url, result);

    public static void Update() => _downloader.Update();

    public static void DisposeAll() => _downloader.DisposeAll();

    private static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash ? path.Substring(0, dot) : path;
    }
}
