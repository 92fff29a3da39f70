using System.Collections;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// HTTP for small requests and whole-file downloads. Time-outs are whole seconds. Nothing throws for a
/// network, HTTP or file failure: requests answer a <see cref="QZHttpResponse"/> with an error text, downloads
/// log and leave the caller to verify the file by its hash. Main thread only.
/// </summary>
public interface IHttpService : IService
{
    /// <summary>The default time-out of every request, in seconds.</summary>
    const int DefaultTimeOut = 5;

    /// <summary>GET; <paramref name="callback"/> runs once, on a later frame, when the request ends.</summary>
    void Get(string url, Action<QZHttpResponse> callback, int timeOut = DefaultTimeOut);

    Task<QZHttpResponse> GetAsync(string url, int timeOut = DefaultTimeOut);

    /// <summary>POST of the URL-encoded form given as "key=value" pairs joined by "&amp;".</summary>
    void Post(string url, string data, Action<QZHttpResponse> callback, int timeOut = DefaultTimeOut);

    Task<QZHttpResponse> PostAsync(string url, string data, int timeOut = DefaultTimeOut);

    /// <summary>POST of the UTF-8 JSON text with "Content-Type" "application/json;charset=utf-8"; an empty text sends no body.</summary>
    void PostJson(string url, string jsonParam, Action<QZHttpResponse> callback, int customTimeout = DefaultTimeOut);

    Task<QZHttpResponse> PostJsonAsync(string url, string jsonParam, int timeOut = DefaultTimeOut);

    Task<QZHttpResponse> PostJsonAsync(string url, byte[] jsonParam, int timeOut = DefaultTimeOut);

    /// <summary>
    /// A routine, not yet started, that streams <paramref name="url"/> into a temporary file beside
    /// <paramref name="filePath"/> (its name + ".tmp") and moves it onto <paramref name="filePath"/> only once the
    /// body arrived whole, so a failed download leaves the file as it was; it reports byte increments to
    /// <paramref name="progress"/> that add up to <paramref name="fileSize"/> once it ends. A body longer than a
    /// positive <paramref name="fileSize"/> fails.
    /// </summary>
    IEnumerator DownloadFile(string url, string filePath, long fileSize, Action<long>? progress);

    /// <summary>The awaitable form of <see cref="DownloadFile"/>; it completes normally on every path.</summary>
    Task DownloadFileAsync(string url, string filePath, long fileSize, Action<long>? progress);
}
