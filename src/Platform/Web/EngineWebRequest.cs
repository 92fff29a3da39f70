using System.Buffers;
using System.Net.Http.Headers;

namespace Platform.Web;

/// <summary>
/// One HTTP request of the engine: method, URL, request headers, an optional body, a download handler, a
/// time-out in whole seconds and an idle time-out. It runs on the shared transport of
/// <see cref="WebRequestTransport"/>; its result (<see cref="Result"/>, <see cref="Error"/>,
/// <see cref="ResponseCode"/>, the response headers) is published on the context it was sent from. Every
/// status outside 2xx is a <see cref="WebRequestResult.ProtocolError"/> with its status line as
/// <see cref="Error"/>. Use from one thread; <see cref="Abort"/> may be called from any thread.
/// </summary>
public sealed partial class EngineWebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";

    private const int ReceiveBlockSize = 128 * 1024;
    // Bodies longer than this (or of unknown length) are stored while the next block is received.
    private const long OverlapThreshold = 1024 * 1024;
    private const int OverlapBlockSize = 1024 * 1024;
    private const int ReasonNone = 0, ReasonAbort = 1, ReasonTimeout = 2, ReasonIdle = 3;

    private static readonly SendOrPostCallback s_publishCallback = static state => ((EngineWebRequest)state!).PublishResult();
    private static readonly SendOrPostCallback s_reportCallback = static state => ((EngineWebRequest)state!).ReportProgress();
    private static readonly TimerCallback s_timeoutCallback = static state => ((EngineWebRequest)state!).Cancel(ReasonTimeout);
    private static readonly TimerCallback s_idleCallback = static state => ((EngineWebRequest)state!).Cancel(ReasonIdle);

    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly CancellationTokenSource _cancel = new();
    private WebRequestAsyncOperation? _operation;
    private SynchronizationContext? _context;
    private int _cancelReason;
    private bool _disposed;

    private long _responseCode;
    private long _contentLength = -1;
    private long _downloadedBytes;
    private Dictionary<string, string>? _responseHeaders;

    // Written by the transfer, copied to the public fields when the result is published.
    private WebRequestResult _pendingResult;
    private string? _pendingError;
    private WebRequestResult _result;
    private string? _error;

    private IProgress<float>? _progressSink;
    private int _progressPosted;
    private float _lastReportedProgress = -1f;

    public EngineWebRequest(string url, string method = MethodGet, DownloadHandler? downloadHandler = null,
        UploadHandlerRaw? uploadHandler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method;
        DownloadHandler = downloadHandler;
        UploadHandler = uploadHandler;
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static EngineWebRequest Get(string url) => new(url, MethodGet, new DownloadHandlerBuffer());

    /// <summary>A POST of an URL-encoded form whose reply is kept in memory.</summary>
    public static EngineWebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var upload = new UploadHandlerRaw(form.Encode()) { ContentType = WebForm.FormContentType };
        return new EngineWebRequest(url, MethodPost, new DownloadHandlerBuffer(), upload);
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Receives the body; none discards it.</summary>
    public DownloadHandler? DownloadHandler { get; set; }

    /// <summary>The request body, or none.</summary>
    public UploadHandlerRaw? UploadHandler { get; set; }

    /// <summary>Whole seconds after which the request fails with "Request timeout"; 0 or less waits for ever.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Longest wait for the next received byte (measured from the send, then from every received block) before
    /// the request fails; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> (the default) waits for ever.
    /// </summary>
    public TimeSpan IdleTimeout { get; set; } = System.Threading.Timeout.InfiniteTimeSpan;

    /// <summary>True once the request has ended and its result is published.</summary>
    public bool IsDone => _operation?.IsDone ?? false;

    public WebRequestResult Result => _result;

    /// <summary>Why the request failed: the status line, the transport's message or the time-out; none on success.</summary>
    public string? Error => _error;

    /// <summary>The reply's status (0 until a reply arrived, and for connection failures).</summary>
    public long ResponseCode => Interlocked.Read(ref _responseCode);

    /// <summary>The reply's announced body length, -1 while unknown.</summary>
    public long ContentLength => Interlocked.Read(ref _contentLength);

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>Received bytes over the announced length (0 to 1); 0 while the length is unknown, 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            var length = ContentLength;
            if (length <= 0) return 0f;
            var fraction = (float)((double)DownloadedBytes / length);
            return fraction > 1f ? 1f : fraction;
        }
    }

    /// <summary>Sets a request header; "Content-Type" and the other content headers go with the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_operation is not null) throw new InvalidOperationException("The request was already sent.");
        for (var i = 0; i < _requestHeaders.Count; i++)
        {
            if (!string.Equals(_requestHeaders[i].Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            _requestHeaders[i] = new KeyValuePair<string, string>(name, value);
            return;
        }
        _requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var pair in _requestHeaders)
        {
            if (string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)) return pair.Value;
        }
        return null;
    }

    /// <summary>A response header (several values joined by ", "), or none.</summary>
    public string? GetResponseHeader(string name)
    {
        var headers = Volatile.Read(ref _responseHeaders);
        return headers is not null && headers.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>The response headers, or none before a reply arrived.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => Volatile.Read(ref _responseHeaders);

    /// <summary>Starts the transfer; a request is sent once.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null) throw new InvalidOperationException("The request was already sent.");
        _context = SynchronizationContext.Current;
        _operation = new WebRequestAsyncOperation(this);
        _ = Task.Run(RunAsync);
        return _operation;
    }

    /// <summary>Stops a running request: it ends with a connection error "Request aborted".</summary>
    public void Abort() => Cancel(ReasonAbort);

    /// <summary>Aborts a running request; the handler is released by the transfer when it ends. Safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _progressSink = null;
        if (_operation is null)
        {
            DownloadHandler?.Dispose();
            _cancel.Dispose();
            return;
        }
        Abort();
    }

    internal void SetProgressSink(IProgress<float>? sink) => Volatile.Write(ref _progressSink, sink);

    private void Cancel(int reason)
    {
        if (Interlocked.CompareExchange(ref _cancelReason, reason, ReasonNone) != ReasonNone) return;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer has already ended.
        }
    }

    private async Task RunAsync()
    {
        var clock = WebRequestTransport.Clock;
        var token = _cancel.Token;
        var handler = DownloadHandler;
        ITimer? timeoutTimer = Timeout > 0
            ? clock.CreateTimer(s_timeoutCallback, this, TimeSpan.FromSeconds(Timeout), System.Threading.Timeout.InfiniteTimeSpan)
            : null;
        var idle = IdleTimeout;
        ITimer? idleTimer = idle != System.Threading.Timeout.InfiniteTimeSpan
            ? clock.CreateTimer(s_idleCallback, this, idle, System.Threading.Timeout.InfiniteTimeSpan)
            : null;
        byte[]? block = null;
        byte[]? spare = null;
        BlockStore? store = null;
        try
        {
            using var message = BuildMessage();
            using var response = await WebRequestTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            idleTimer?.Change(idle, System.Threading.Timeout.InfiniteTimeSpan);

            var status = (long)response.StatusCode;
            var length = response.Content.Headers.ContentLength ?? -1;
            Volatile.Write(ref _responseHeaders, CollectHeaders(response));
            Interlocked.Exchange(ref _contentLength, length);
            Interlocked.Exchange(ref _responseCode, status);

            bool accepted;
            try
            {
                accepted = handler is not null && handler.OnResponse(status, length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Finish(WebRequestResult.DataProcessingError, e.Message);
                return;
            }

            // A long body is gathered into large blocks, each stored by a pool thread while the next is received:
            // two blocks take turns, and a block is handed over only after the one before it was stored, so the
            // handler still sees one block at a time, in order.
            if (accepted && (length < 0 || length > OverlapThreshold))
            {
                block = ArrayPool<byte>.Shared.Rent(OverlapBlockSize);
                spare = ArrayPool<byte>.Shared.Rent(OverlapBlockSize);
                store = new BlockStore(this, handler!);
            }
            else
            {
                block = ArrayPool<byte>.Shared.Rent(ReceiveBlockSize);
            }
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var filled = 0;
            while (true)
            {
                var read = await body.ReadAsync(block.AsMemory(filled), token).ConfigureAwait(false);
                if (read == 0) break;
                idleTimer?.Change(idle, System.Threading.Timeout.InfiniteTimeSpan);
                if (store is not null)
                {
                    filled += read;
                    if (filled == block.Length)
                    {
                        if (!await store.EndAsync().ConfigureAwait(false)) return;
                        store.Begin(block, filled);
                        (block, spare) = (spare!, block);
                        filled = 0;
                    }
                }
                else if (accepted && !Store(handler!, block.AsSpan(0, read)))
                {
                    return;
                }
                Interlocked.Add(ref _downloadedBytes, read);
                NotifyProgress();
            }
            if (store is not null)
            {
                if (!await store.EndAsync().ConfigureAwait(false)) return;
                if (filled > 0)
                {
                    store.Begin(block, filled);
                    if (!await store.EndAsync().ConfigureAwait(false)) return;
                }
            }

            if (response.IsSuccessStatusCode)
            {
                if (accepted && !Complete(handler!)) return;
                Finish(WebRequestResult.Success, null);
            }
            else
            {
                Finish(WebRequestResult.ProtocolError, StatusLine(response));
            }
        }
        catch (Exception e)
        {
            Finish(WebRequestResult.ConnectionError, Volatile.Read(ref _cancelReason) switch
            {
                ReasonAbort => "Request aborted",
                ReasonTimeout => "Request timeout",
                ReasonIdle => "Request timeout: no data received for " + idle.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds",
                _ => TransportMessage(e),
            });
        }
        finally
        {
            timeoutTimer?.Dispose();
            idleTimer?.Dispose();
            // A block still being stored is waited for: the handler and the blocks are released only after it.
            if (store is not null) await store.EndQuietlyAsync().ConfigureAwait(false);
            if (block is not null) ArrayPool<byte>.Shared.Return(block);
            if (spare is not null) ArrayPool<byte>.Shared.Return(spare);
            handler?.Close();
            Publish();
        }
    }

    private bool Store(DownloadHandler handler, ReadOnlySpan<byte> data)
    {
        try
        {
            if (handler.ReceiveData(data)) return true;
            Finish(WebRequestResult.DataProcessingError, handler.RefusalMessage ?? "The download handler refused the data");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(WebRequestResult.DataProcessingError, e.Message);
        }
        return false;
    }

    private bool Complete(DownloadHandler handler)
    {
        try
        {
            handler.CompleteContent();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(WebRequestResult.DataProcessingError, e.Message);
            return false;
        }
    }

    private void Finish(WebRequestResult result, string? error)
    {
        _pendingResult = result;
        _pendingError = error;
    }

    private void Publish()
    {
        var context = _context;
        if (context is null) PublishResult();
        else context.Post(s_publishCallback, this);
    }

    private void PublishResult()
    {
        // A progress report still queued ahead of this runs first; none is reported after the end.
        _progressSink = null;
        _result = _pendingResult;
        _error = _pendingError;
        _cancel.Dispose();
        _operation!.Publish();
    }

    private void NotifyProgress()
    {
        if (Volatile.Read(ref _progressSink) is null) return;
        var context = _context;
        if (context is null)
        {
            ReportProgress();
            return;
        }
        if (Interlocked.Exchange(ref _progressPosted, 1) == 0) context.Post(s_reportCallback, this);
    }

    private void ReportProgress()
    {
        Volatile.Write(ref _progressPosted, 0);
        var sink = Volatile.Read(ref _progressSink);
        if (sink is null) return;
        var length = ContentLength;
        if (length <= 0) return;
        var fraction = (float)((double)DownloadedBytes / length);
        if (fraction > 1f) fraction = 1f;
        if (fraction == _lastReportedProgress) return;
        _lastReportedProgress = fraction;
        sink.Report(fraction);
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(HttpMethod.Parse(Method), Url);
        HttpContent? content = UploadHandler is { } upload ? new ByteArrayContent(upload.Data) : null;
        if (content is not null && UploadHandler!.ContentType is { } contentType)
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        foreach (var (name, value) in _requestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers ("Content-Type", ...) travel with the body; an empty body carries them too.
            content ??= new ByteArrayContent(Array.Empty<byte>());
            content.Headers.Remove(name);
            content.Headers.TryAddWithoutValidation(name, value);
        }
        message.Content = content;
        return message;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers);
        Add(headers, response.Content.Headers);
        return headers;

        static void Add(Dictionary<string, string> into, HttpHeaders from)
        {
            foreach (var header in from.NonValidated)
            {
                var values = header.Value;
                into[header.Key] = values.Count == 1 ? Single(values) : string.Join(", ", values);
            }
        }

        // A header sent once (the usual case) is kept as it came, without joining.
        static string Single(HeaderStringValues values)
        {
            foreach (var value in values) return value;
            return string.Empty;
        }
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
        return "HTTP/" + response.Version.Major + "." + response.Version.Minor + " " + code + " " + reason;
    }

    private static string TransportMessage(Exception e)
    {
        var message = e.Message;
        // The transport wraps the useful reason ("Connection refused", a rejected certificate) one level down.
        if (e is HttpRequestException && e.InnerException is { Message.Length: > 0 } inner && !message.Contains(inner.Message, StringComparison.Ordinal))
            message += " " + inner.Message;
        return string.IsNullOrEmpty(message) ? e.GetType().Name : message;
    }
}
