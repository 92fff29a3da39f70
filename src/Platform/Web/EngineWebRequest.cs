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
    private static readonly TimerCallback s_deadlineCallback = static state => ((EngineWebRequest)state!).OnDeadline();

    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly CancellationTokenSource _cancel = new();
    private WebRequestAsyncOperation? _operation;
    private SynchronizationContext? _context;
    private int _cancelReason;
    private bool _disposed;

    private long _responseCode;
    private long _contentLength = -1;
    private long _downloadedBytes;
    // The reply's header collections, kept as they came; the joined view is made on the first ask.
    private HttpResponseHeaders? _replyHeaders;
    private HttpContentHeaders? _replyContentHeaders;
    private Dictionary<string, string>? _responseHeaders;

    // One timer serves both time-outs: it is due at the nearer of the whole-request deadline and the idle
    // deadline, and when it fires it measures both on the transport clock and is set again for what is left.
    // A received block only stamps the time, so the body costs no timer change per block.
    private TimeProvider _clock = TimeProvider.System;
    private ITimer? _deadlineTimer;
    private long _sentAt;
    private long _lastReceivedAt;
    private TimeSpan _timeoutSpan = System.Threading.Timeout.InfiniteTimeSpan;
    private TimeSpan _idleSpan = System.Threading.Timeout.InfiniteTimeSpan;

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
        var headers = ResponseHeaders();
        return headers is not null && headers.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>The response headers, or none before a reply arrived.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => ResponseHeaders();

    private Dictionary<string, string>? ResponseHeaders()
    {
        var headers = Volatile.Read(ref _responseHeaders);
        if (headers is not null) return headers;
        var reply = Volatile.Read(ref _replyHeaders);
        if (reply is null) return null;
        // The collections are complete once the reply's headers arrived and only read from then on.
        headers = CollectHeaders(reply, _replyContentHeaders!);
        return Interlocked.CompareExchange(ref _responseHeaders, headers, null) ?? headers;
    }

    /// <summary>Starts the transfer; a request is sent once.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null) throw new InvalidOperationException("The request was already sent.");
        _context = SynchronizationContext.Current;
        _operation = new WebRequestAsyncOperation(this);
        // The transfer starts on the calling thread and runs up to the send, which does not block; every
        // continuation after it runs on the pool.
        _ = RunAsync();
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

    /// <summary>
    /// Sets or clears the progress sink. A sink set on a request sent from a context after bytes arrived gets the
    /// fraction so far at the next pump (one report, merged with the transfer's own): the transfer reports only
    /// when a block arrives, and a held transfer may send none for a long time.
    /// </summary>
    internal void SetProgressSink(IProgress<float>? sink)
    {
        Volatile.Write(ref _progressSink, sink);
        if (sink is not null && _context is not null && DownloadedBytes > 0) NotifyProgress();
    }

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

    /// <summary>Starts the one timer of both time-outs, when either is set.</summary>
    private void StartDeadlines()
    {
        var clock = WebRequestTransport.Clock;
        _clock = clock;
        _timeoutSpan = Timeout > 0 ? TimeSpan.FromSeconds(Timeout) : System.Threading.Timeout.InfiniteTimeSpan;
        _idleSpan = IdleTimeout;
        var infinite = System.Threading.Timeout.InfiniteTimeSpan;
        if (_timeoutSpan == infinite && _idleSpan == infinite) return;
        _sentAt = clock.GetTimestamp();
        _lastReceivedAt = _sentAt;
        _deadlineTimer = clock.CreateTimer(s_deadlineCallback, this, Nearer(_timeoutSpan, _idleSpan), infinite);
    }

    // The nearer of two spans, where the infinite span (-1 ms) is the farthest.
    private static TimeSpan Nearer(TimeSpan a, TimeSpan b)
    {
        var infinite = System.Threading.Timeout.InfiniteTimeSpan;
        if (a == infinite) return b;
        return b == infinite || a < b ? a : b;
    }

    private void NoteReceived()
    {
        if (_deadlineTimer is not null) Volatile.Write(ref _lastReceivedAt, _clock.GetTimestamp());
    }

    private void OnDeadline()
    {
        var clock = _clock;
        var now = clock.GetTimestamp();
        var infinite = System.Threading.Timeout.InfiniteTimeSpan;
        var left = infinite;
        if (_timeoutSpan != infinite)
        {
            left = _timeoutSpan - clock.GetElapsedTime(_sentAt, now);
            if (left <= TimeSpan.Zero)
            {
                Cancel(ReasonTimeout);
                return;
            }
        }
        if (_idleSpan != infinite)
        {
            var idleLeft = _idleSpan - clock.GetElapsedTime(Volatile.Read(ref _lastReceivedAt), now);
            if (idleLeft <= TimeSpan.Zero)
            {
                Cancel(ReasonIdle);
                return;
            }
            left = Nearer(left, idleLeft);
        }
        try
        {
            _deadlineTimer?.Change(left, infinite);
        }
        catch (ObjectDisposedException)
        {
            // The transfer ended while the timer fired.
        }
    }

    private async Task RunAsync()
    {
        var token = _cancel.Token;
        var handler = DownloadHandler;
        StartDeadlines();
        var idle = _idleSpan;
        byte[]? block = null;
        byte[]? spare = null;
        BlockStore? store = null;
        // Bytes of a short body received into the block and not yet handed to the handler.
        var gathered = 0;
        var gather = false;
        try
        {
            var gate = SendGate.Ready;
            if (!gate.IsCompleted) await gate.WaitAsync(token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            using var message = BuildMessage();
            using var response = await WebRequestTransport.Invoker.SendAsync(message, token).ConfigureAwait(false);
            NoteReceived();

            var status = (long)response.StatusCode;
            var contentHeaders = response.Content.Headers;
            var length = contentHeaders.ContentLength ?? -1;
            _replyContentHeaders = contentHeaders;
            Volatile.Write(ref _replyHeaders, response.Headers);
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
            // handler still sees one block at a time, in order. A handler that looks at its bytes apart from
            // storing them (a hash of the written file) looks at the block here, while the pool thread stores it.
            var observeApart = false;
            if (accepted && (length < 0 || length > OverlapThreshold))
            {
                block = ArrayPool<byte>.Shared.Rent(OverlapBlockSize);
                spare = ArrayPool<byte>.Shared.Rent(OverlapBlockSize);
                observeApart = handler!.ObservesApart;
                store = new BlockStore(this, handler, observeApart);
            }
            else
            {
                // A short body is gathered into one block and handed over when the block is full or the body
                // ended, so a small file is written in one call rather than one per received piece.
                block = ArrayPool<byte>.Shared.Rent(ReceiveBlockSize);
                gather = accepted;
            }
            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using var bodyScope = body.ConfigureAwait(false);
            var filled = 0;
            while (true)
            {
                var read = await body.ReadAsync(block.AsMemory(store is not null ? filled : gathered), token).ConfigureAwait(false);
                if (read == 0) break;
                NoteReceived();
                if (store is not null)
                {
                    filled += read;
                    if (filled == block.Length)
                    {
                        if (!await store.EndAsync().ConfigureAwait(false)) return;
                        store.Begin(block, filled);
                        if (observeApart) handler!.ObserveData(block.AsSpan(0, filled));
                        (block, spare) = (spare!, block);
                        filled = 0;
                    }
                }
                else if (gather)
                {
                    gathered += read;
                    if (gathered == block.Length)
                    {
                        var full = gathered;
                        gathered = 0;
                        if (!Store(handler!, block.AsSpan(0, full))) return;
                    }
                }
                Interlocked.Add(ref _downloadedBytes, read);
                NotifyProgress();
            }
            if (gathered > 0)
            {
                var rest = gathered;
                gathered = 0;
                if (!Store(handler!, block.AsSpan(0, rest))) return;
            }
            if (store is not null)
            {
                if (!await store.EndAsync().ConfigureAwait(false)) return;
                if (filled > 0)
                {
                    store.Begin(block, filled);
                    if (observeApart) handler!.ObserveData(block.AsSpan(0, filled));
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
            // What arrived before the failure is kept, so a resumed download asks only for the rest.
            if (gathered > 0) StoreQuietly(handler!, block!.AsSpan(0, gathered));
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
            _deadlineTimer?.Dispose();
            // A block still being stored is waited for: the handler and the blocks are released only after it.
            if (store is not null) await store.EndQuietlyAsync().ConfigureAwait(false);
            if (block is not null) ArrayPool<byte>.Shared.Return(block);
            if (spare is not null) ArrayPool<byte>.Shared.Return(spare);
            handler?.Close();
            Publish();
        }
    }

    private bool Store(DownloadHandler handler, ReadOnlySpan<byte> data, bool storeOnly = false)
    {
        try
        {
            if (storeOnly ? handler.StoreData(data) : handler.ReceiveData(data)) return true;
            Finish(WebRequestResult.DataProcessingError, handler.RefusalMessage ?? "The download handler refused the data");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(WebRequestResult.DataProcessingError, e.Message);
        }
        return false;
    }

    private static void StoreQuietly(DownloadHandler handler, ReadOnlySpan<byte> data)
    {
        try
        {
            handler.ReceiveData(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The request is failing on the transfer's error, which is the one reported.
        }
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

    private static Dictionary<string, string> CollectHeaders(HttpResponseHeaders reply, HttpContentHeaders content)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, reply);
        Add(headers, content);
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
