/*
 * Sends GET requests, form posts, JSON posts and file downloads, each as a coroutine or as a task.
 * The public methods build a request with a Create helper and pass it to RequestRoutine or
 * RequestAsync, which own it, dispose it and turn its result into a QZHttpResponse whose empty
 * error text means success. Downloads go to a temporary file beside the target, and Conclude moves
 * it into place only after success. Their HTTP failures are logged and not returned, so a caller
 * learns of them only from the log or the target file.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Platform.Web;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// <see cref="IHttpService"/> over the engine's web request. Holds only its collaborators; each request
/// lives inside the routine or task that made it and is released on every path. Every status outside 2xx
/// is an error whose text is the status line (for example "HTTP/1.1 404 Not Found"), a connection failure
/// gives the transport's message.
/// </summary>
public sealed class EngineHttpService : IHttpService, IDisposable
{
    /// <summary>The "Content-Type" of the JSON posts.</summary>
    public const string JsonContentType = "application/json;charset=utf-8";

    private readonly ICoroutineService _coroutines;
    private readonly IQZLogger _logger;
    /// <summary>
    /// Supplies the service-wide cancellation token, which the task-based methods observe and the
    /// coroutine ones do not.
    /// </summary>
    private readonly ITaskService _tasks;

    public EngineHttpService(ICoroutineService coroutineService, [FromKeyedServices(LoggerKeys.Net)] IQZLogger logger, ITaskService taskService)
    {
        _coroutines = coroutineService ?? throw new ArgumentNullException(nameof(coroutineService));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _tasks = taskService ?? throw new ArgumentNullException(nameof(taskService));
    }

    /// <summary>
    /// Selects the error handling and the timeout text: PostJson failures are logged with response
    /// headers and get the status code appended.
    /// </summary>
    private enum Kind
    {
        Get,
        Post,
        PostJson,
    }

    /// <summary>
    /// The callback is checked before the request is created, so a null one leaves no request
    /// undisposed. A null URL throws here, at the caller, and not inside the coroutine.
    /// </summary>
    public void Get(string url, Action<QZHttpResponse> callback, int timeOut = IHttpService.DefaultTimeOut)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _coroutines.StartCoroutine(RequestRoutine(CreateGet(url), Kind.Get, timeOut, callback));
    }

    /// <summary>
    /// Not an async method, so a null URL throws at the call itself and not through the returned
    /// task.
    /// </summary>
    public Task<QZHttpResponse> GetAsync(string url, int timeOut = IHttpService.DefaultTimeOut) =>
        RequestAsync(CreateGet(url), Kind.Get, timeOut);

    public void Post(string url, string data, Action<QZHttpResponse> callback, int timeOut = IHttpService.DefaultTimeOut)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _coroutines.StartCoroutine(RequestRoutine(CreateFormPost(url, data), Kind.Post, timeOut, callback));
    }

    public Task<QZHttpResponse> PostAsync(string url, string data, int timeOut = IHttpService.DefaultTimeOut) =>
        RequestAsync(CreateFormPost(url, data), Kind.Post, timeOut);

    public void PostJson(string url, string jsonParam, Action<QZHttpResponse> callback, int customTimeout = IHttpService.DefaultTimeOut)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _coroutines.StartCoroutine(RequestRoutine(CreateJsonPost(url, Utf8(jsonParam)), Kind.PostJson, customTimeout, callback));
    }

    public Task<QZHttpResponse> PostJsonAsync(string url, string jsonParam, int timeOut = IHttpService.DefaultTimeOut) =>
        RequestAsync(CreateJsonPost(url, Utf8(jsonParam)), Kind.PostJson, timeOut);

    public Task<QZHttpResponse> PostJsonAsync(string url, byte[] jsonParam, int timeOut = IHttpService.DefaultTimeOut) =>
        RequestAsync(CreateJsonPost(url, jsonParam), Kind.PostJson, timeOut);

    /// <summary>
    /// Not an iterator itself, so bad arguments throw at the call; inside DownloadRoutine they
    /// would surface only at the first step. Nothing is sent until the returned enumerator is run.
    /// </summary>
    public IEnumerator DownloadFile(string url, string filePath, long fileSize, Action<long>? progress)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return DownloadRoutine(url, filePath, fileSize, progress);
    }

    /// <summary>
    /// Being async, it delivers argument errors through the task. Cancellation is logged and ends
    /// the task normally.
    /// </summary>
    public async Task DownloadFileAsync(string url, string filePath, long fileSize, Action<long>? progress)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _logger.Info("开始动态下载: [{0}]", LogRedaction.Url(url));
        var increments = new ByteIncrements(fileSize, progress);
        var temporary = TemporaryPathOf(filePath);
        using var request = CreateDownload(url, temporary, fileSize);
        var canceled = false;
        try
        {
            // A token that is already cancelled would end the wait at once, so a download begun
            // after the service was cancelled runs without one.
            var token = _tasks.IsCanceled ? CancellationToken.None : _tasks.Token ?? CancellationToken.None;
            await request.SendWebRequest().WaitAsync(increments, token);
        }
        catch (OperationCanceledException e)
        {
            canceled = true;
            _logger.Error("DownloadFileAsync Error: {0}, duration: {1}", LogRedaction.Url(url), e.Message);
        }
        // Runs after a cancelled or failed transfer too, so the reported total reaches fileSize
        // either way; progress alone does not show success.
        increments.Finish();
        if (canceled)
        {
            // The wait ends after the transfer released the file, so the partial file can go.
            TryDelete(temporary);
            return;
        }
        Conclude(url, request, temporary, filePath);
    }

    /// <summary>Does nothing: requests in flight are not cancelled by it.</summary>
    public void Dispose()
    {
    }

    /// <summary>"null" for none; otherwise "{", " key=value " for each pair in the dictionary's order, "}".</summary>
    public static string ToPrettyString(IReadOnlyDictionary<string, string>? headers) => LogRedaction.FormatHeaders(headers, redact: false);

    /// <summary>Splits "key=value&amp;..." into form fields: each pair at its first "=", a pair without "=" is a field with an empty value.</summary>
    internal static WebForm ParseForm(string? data)
    {
        // Null or empty text gives a form without fields. For example "a=1&b&&c=x=y" gives a =
        // "1", b = "" and c = "x=y"; the empty piece between the two "&" is skipped.
        var form = new WebForm();
        if (string.IsNullOrEmpty(data)) return form;
        foreach (var pair in data.Split('&'))
        {
            if (pair.Length == 0) continue;
            var equals = pair.IndexOf('=');
            if (equals < 0) form.AddField(pair, string.Empty);
            else form.AddField(pair.Substring(0, equals), pair.Substring(equals + 1));
        }
        return form;
    }

    /// <summary>The error text of a failed JSON post.</summary>
    internal static string ComposeJsonError(string? transportError, long statusCode)
    {
        var code = statusCode.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(transportError)) return "http error: " + code;
        // Status 0 adds nothing to the transport's text. With 404, "HTTP/1.1 404 Not Found"
        // becomes "HTTP/1.1 404 Not Found. http error: 404".
        return statusCode != 0 ? transportError + ". http error: " + code : transportError;
    }

    /// <summary>The header text of a log line: <see cref="ToPrettyString"/> with the values of credentials hidden.</summary>
    internal static string ToLoggedHeaders(IReadOnlyDictionary<string, string>? headers) => LogRedaction.Headers(headers);

    /// <summary>
    /// Owns the request: the finally block releases it after success, after an error, when the
    /// callback throws, or when the enumerator is disposed early.
    /// </summary>
    private IEnumerator RequestRoutine(EngineWebRequest request, Kind kind, int timeOut, Action<QZHttpResponse> callback)
    {
        try
        {
            // Here the request itself enforces the limit, whereas RequestAsync cancels its wait;
            // negative values become 0.
            request.Timeout = timeOut > 0 ? timeOut : 0;
            request.SendWebRequest();
            while (!request.IsDone) yield return null;

            var body = BodyOf(request);
            if (request.Result == WebRequestResult.Success)
            {
                callback(new QZHttpResponse(string.Empty, body));
                yield break;
            }

            var error = TransportError(request);
            if (kind == Kind.PostJson)
            {
                LogPostError(request, error);
                error = ComposeJsonError(error, request.ResponseCode);
            }
            else
            {
                _logger.Error(error);
            }
            // A failed request still hands over whatever body arrived, so callers must test the
            // error text and not the body.
            callback(new QZHttpResponse(error, body));
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Reports failure in the returned response: HTTP errors and a cancelled wait both come back as
    /// error text.
    /// </summary>
    private async Task<QZHttpResponse> RequestAsync(EngineWebRequest request, Kind kind, int timeOut)
    {
        using (request)
        {
            // An already cancelled service contributes no token, since it would end this wait
            // immediately.
            var serviceToken = _tasks.IsCanceled ? null : _tasks.Token;
            // Counts seconds on the transport's clock; zero or a negative value sets no limit.
            using var timeout = timeOut > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeOut), WebRequestTransport.Clock) : null;
            using var linked = serviceToken is { } token && timeout is not null
                ? CancellationTokenSource.CreateLinkedTokenSource(token, timeout.Token)
                : null;
            // The linked source exists only when both tokens do. Without it at most one of the
            // other two is present, so their order does not matter.
            var waitToken = linked?.Token ?? timeout?.Token ?? serviceToken ?? CancellationToken.None;
            try
            {
                await request.SendWebRequest().WaitAsync(null, waitToken);
            }
            catch (OperationCanceledException)
            {
                // Reached for cancellation by the service as well as for an elapsed limit; both
                // give this text and an empty body. The URL is redacted because the text goes to
                // the log and to the caller.
                var text = string.Format(CultureInfo.InvariantCulture, TimeOutFormat(kind), LogRedaction.Url(request.Url), timeOut);
                _logger.Error(text);
                return new QZHttpResponse(text, Array.Empty<byte>());
            }

            var body = BodyOf(request);
            if (request.Result == WebRequestResult.Success) return new QZHttpResponse(string.Empty, body);

            var error = TransportError(request);
            // GET and form errors are only returned here, while RequestRoutine also logs them.
            if (kind != Kind.PostJson) return new QZHttpResponse(error, body);
            LogPostError(request, error);
            return new QZHttpResponse(ComposeJsonError(error, request.ResponseCode), body);
        }
    }

    private IEnumerator DownloadRoutine(string url, string filePath, long fileSize, Action<long>? progress)
    {
        _logger.Info("开始动态下载: [{0}]", LogRedaction.Url(url));
        var increments = new ByteIncrements(fileSize, progress);
        var temporary = TemporaryPathOf(filePath);
        var request = CreateDownload(url, temporary, fileSize);
        try
        {
            request.SendWebRequest();
            while (!request.IsDone)
            {
                increments.Report(request.DownloadProgress);
                yield return null;
            }
            // Comes before Conclude, so the last increment is reported before the file appears at
            // its final path.
            increments.Finish();
            Conclude(url, request, temporary, filePath);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static EngineWebRequest CreateGet(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return EngineWebRequest.Get(url);
    }

    private static EngineWebRequest CreateFormPost(string url, string data)
    {
        ArgumentNullException.ThrowIfNull(url);
        return EngineWebRequest.Post(url, ParseForm(data));
    }

    private static EngineWebRequest CreateJsonPost(string url, byte[]? body)
    {
        ArgumentNullException.ThrowIfNull(url);
        // A null or empty body sends the post without an upload handler, though the Content-Type
        // header is still set.
        var upload = body is { Length: > 0 } ? new UploadHandlerRaw(body) : null;
        var request = new EngineWebRequest(url, EngineWebRequest.MethodPost, new DownloadHandlerBuffer(), upload);
        request.SetRequestHeader("Content-Type", JsonContentType);
        return request;
    }

    /// <summary>
    /// Starts the file afresh instead of appending, so partial downloads are not resumed. A size of
    /// zero or less is passed as -1. Only an idle limit is set here, not one for the whole
    /// transfer, so a long download may go on while data arrives.
    /// </summary>
    private static EngineWebRequest CreateDownload(string url, string temporaryPath, long fileSize) =>
        new(url, EngineWebRequest.MethodGet, new DownloadHandlerFile(temporaryPath, append: false)
        {
            ExpectedLength = fileSize > 0 ? fileSize : -1,
            MaxLength = StaticSetting.MaxDownloadLength,
        })
        {
            IdleTimeout = StaticSetting.DownloadIdleTimeout,
        };

    /// <summary>The sibling file a download is written to before it is moved onto <paramref name="filePath"/>.</summary>
    internal static string TemporaryPathOf(string filePath) => filePath + StaticSetting.TmpSuffix;

    /// <summary>
    /// Ends a download that ran to its end: a complete body replaces the target in one move, any failure leaves
    /// the target as it was and removes the partial file.
    /// </summary>
    private void Conclude(string url, EngineWebRequest request, string temporary, string filePath)
    {
        if (request.Result != WebRequestResult.Success)
        {
            // The target has not been touched yet, so removing the partial file is all the cleanup
            // needed.
            TryDelete(temporary);
            LogDownloadFailure(url, request);
            return;
        }
        try
        {
            File.Move(temporary, filePath, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            // A 2xx reply other than 200 and 206 writes no body and leaves the target untouched.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            _logger.Error("UpdateRes failed: {0} err: {1}", LogRedaction.Url(url), e.Message);
        }
    }

    /// <summary>
    /// Swallows I/O and access errors so that a failed cleanup does not keep the callers from
    /// logging or finishing.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            IOUtils.DeleteFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A later download of the same file creates it anew.
        }
    }

    private static byte[] Utf8(string? text) => string.IsNullOrEmpty(text) ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Replaces a missing handler or missing data with an empty array, so responses carry no null
    /// body.
    /// </summary>
    private static byte[] BodyOf(EngineWebRequest request) => request.DownloadHandler?.Data ?? Array.Empty<byte>();

    /// <summary>
    /// Must not return empty text, because an empty error means success to callers; without a
    /// transport message, status 503 gives "http error: 503".
    /// </summary>
    private static string TransportError(EngineWebRequest request)
    {
        var error = request.Error;
        return string.IsNullOrEmpty(error) ? "http error: " + request.ResponseCode.ToString(CultureInfo.InvariantCulture) : error;
    }

    private static string TimeOutFormat(Kind kind) => kind switch
    {
        Kind.Get => "GetAsync TimeOut: {0}, duration: {1}",
        Kind.Post => "PostAsync TimeOut: {0}, duration: {1}",
        _ => "PostJsonAsync TimeOut: {0}, duration: {1}",
    };

    /// <summary>
    /// Logs the response headers, not the request's, with credential values hidden.
    /// </summary>
    private void LogPostError(EngineWebRequest request, string error) =>
        _logger.Error("POST ERROR code: {0}, err: {1}, header: {2}, url: {3}", request.ResponseCode, error,
            ToLoggedHeaders(request.GetResponseHeaders()), LogRedaction.Url(request.Url));

    private void LogDownloadFailure(string url, EngineWebRequest request)
    {
        var error = request.Error;
        if (string.IsNullOrEmpty(error)) _logger.Error("UpdateRes failed: {0} err: http error: {1}", LogRedaction.Url(url), request.ResponseCode);
        else _logger.Error("UpdateRes failed: {0} err: {1}", LogRedaction.Url(url), error);
    }

    /// <summary>
    /// Turns download fractions into byte increments: the estimate is the size times the fraction, cut to
    /// whole bytes; only growth is reported, and <see cref="Finish"/> tops the total up to the size.
    /// </summary>
    private sealed class ByteIncrements : IProgress<float>
    {
        private readonly long _size;
        private readonly Action<long>? _progress;
        /// <summary>
        /// Sum of the increments handed out so far; Report only raises it.
        /// </summary>
        private long _reported;

        public ByteIncrements(long size, Action<long>? progress)
        {
            _size = size;
            _progress = progress;
        }

        public void Report(float fraction)
        {
            if (fraction <= 0f) return;
            // With size 1000, fractions 0.25, 0.5 and 0.5 report 250, 250 and nothing, then Finish
            // reports 500. Multiplying as double keeps large sizes from being rounded to float
            // precision.
            var estimate = (long)(_size * (double)fraction);
            // Keeps a fraction above 1 from reporting more than the size, which would make the
            // rest in Finish negative.
            if (estimate > _size) estimate = _size;
            if (estimate <= _reported) return;
            var increment = estimate - _reported;
            _reported = estimate;
            _progress?.Invoke(increment);
        }

        /// <summary>
        /// Calls the callback even when nothing is left, then with 0.
        /// </summary>
        public void Finish()
        {
            var rest = _size - _reported;
            _reported = _size;
            _progress?.Invoke(rest);
        }
    }
}
