using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Microsoft.Win32.SafeHandles;
using QZEngine.Runtime.Utils.IO;

namespace QZTools.LocalBackend.Cdn;

/// <summary>
/// A static file server over one folder: GET and HEAD, single "Range" requests ("bytes=N-", "bytes=N-M",
/// "bytes=-N") answered with 206, a range that starts at or past the end answered with 416. Every reply of a
/// file carries its validators ("ETag" from its length and write time, "Last-Modified"), and a range sent with
/// an "If-Range" that no longer matches is answered with the whole file. A path that is not a plain relative
/// name under the folder, or that reaches outside it through a symbolic link, is refused. Faults queued per
/// path are applied to the next requests of that path. Thread-safe.
/// </summary>
public sealed class CdnService
{
    /// <summary>The fault key that matches every path.</summary>
    public const string AnyPath = "*";

    private const int CopyBlockSize = 64 * 1024;
    private const int SendPieceSize = 1024 * 1024;
    private static readonly TimeSpan s_cutGrace = TimeSpan.FromMilliseconds(30);

    private readonly string _root;
    private readonly string _prefix;
    private readonly object _faultLock = new();
    private readonly Dictionary<string, Queue<(CdnFault Fault, int Uses)>> _faults = new(StringComparer.Ordinal);
    private readonly List<CdnFault> _issued = new();
    private readonly ConcurrentQueue<CdnRequestRecord> _requests = new();
    private int _requestCount;

    public CdnService(string root, string pathPrefix = "/cdn")
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        _root = Path.GetFullPath(root);
        if (!Path.EndsInDirectorySeparator(_root)) _root += Path.DirectorySeparatorChar;
        _prefix = "/" + (pathPrefix ?? string.Empty).Trim('/');
        if (_prefix == "/") _prefix = string.Empty;
    }

    /// <summary>The folder served.</summary>
    public string Root => _root;

    /// <summary>Requests received since the start or the last <see cref="ResetLog"/>.</summary>
    public int RequestCount => Volatile.Read(ref _requestCount);

    /// <summary>The requests received, oldest first.</summary>
    public IReadOnlyList<CdnRequestRecord> Requests => _requests.ToArray();

    /// <summary>Applies <paramref name="fault"/> to the next <paramref name="uses"/> requests of <paramref name="path"/>
    /// (a path below the prefix, or <see cref="AnyPath"/>); -1 uses it for ever.</summary>
    public CdnFault AddFault(string path, CdnFault fault, int uses = 1)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fault);
        if (uses == 0 || uses < -1) throw new ArgumentOutOfRangeException(nameof(uses));
        lock (_faultLock)
        {
            if (!_faults.TryGetValue(path, out var queue)) _faults[path] = queue = new Queue<(CdnFault, int)>();
            queue.Enqueue((fault, uses));
            _issued.Add(fault);
        }
        return fault;
    }

    /// <summary>Drops every queued fault and releases every stall.</summary>
    public void ClearFaults()
    {
        lock (_faultLock)
        {
            _faults.Clear();
        }
        ReleaseAll();
    }

    /// <summary>Forgets the received requests.</summary>
    public void ResetLog()
    {
        _requests.Clear();
        Interlocked.Exchange(ref _requestCount, 0);
    }

    internal void ReleaseAll()
    {
        lock (_faultLock)
        {
            foreach (var fault in _issued) fault.Release();
            _issued.Clear();
        }
    }

    internal void Map(WebApplication app)
    {
        var pattern = _prefix + "/{**path}";
        app.MapMethods(pattern, new[] { HttpMethods.Get, HttpMethods.Head }, ServeAsync);
    }

    private async Task ServeAsync(HttpContext context)
    {
        var relative = context.Request.Path.Value ?? string.Empty;
        relative = relative.Length > _prefix.Length ? relative.Substring(_prefix.Length + 1) : string.Empty;
        var range = context.Request.Headers.Range;
        _requests.Enqueue(new CdnRequestRecord(relative, StringValues.IsNullOrEmpty(range) ? null : range.ToString()));
        Interlocked.Increment(ref _requestCount);

        var fault = TakeFault(relative);
        var aborted = context.RequestAborted;
        var response = context.Response;

        if (fault?.Kind == CdnFaultKind.Delay)
        {
            fault.MarkReached();
            await Task.Delay(fault.Delay, aborted).ConfigureAwait(false);
        }
        if (fault?.Kind == CdnFaultKind.Status)
        {
            await WriteStatusAsync(response, fault.StatusCode, aborted).ConfigureAwait(false);
            return;
        }
        if (!TryResolve(relative, out var fullPath))
        {
            await WriteStatusAsync(response, StatusCodes.Status400BadRequest, aborted).ConfigureAwait(false);
            return;
        }
        if (!File.Exists(fullPath))
        {
            await WriteStatusAsync(response, StatusCodes.Status404NotFound, aborted).ConfigureAwait(false);
            return;
        }

        SafeFileHandle file;
        try
        {
            file = File.OpenHandle(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            await WriteStatusAsync(response, StatusCodes.Status404NotFound, aborted).ConfigureAwait(false);
            return;
        }
        using var owned = file;
        var length = RandomAccess.GetLength(file);
        var modified = TruncateToSeconds(File.GetLastWriteTimeUtc(file));
        var entityTag = EntityTagOf(length, modified);
        long start = 0, end = length - 1;
        response.Headers.AcceptRanges = "bytes";
        response.Headers.ETag = entityTag;
        response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
        response.ContentType = "application/octet-stream";
        if (fault?.Kind != CdnFaultKind.IgnoreRange && IfRangeMatches(context.Request.Headers.IfRange, entityTag, modified) &&
            TryParseRange(range, length, out var rangeStart, out var rangeEnd, out var satisfiable))
        {
            if (!satisfiable)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                response.ContentLength = 0;
                return;
            }
            start = rangeStart;
            end = rangeEnd;
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = "bytes " + start.ToString(CultureInfo.InvariantCulture) + "-" +
                end.ToString(CultureInfo.InvariantCulture) + "/" + length.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            response.StatusCode = StatusCodes.Status200OK;
        }

        var count = end - start + 1;
        response.ContentLength = count;
        if (HttpMethods.IsHead(context.Request.Method) || count == 0) return;

        if (fault is null || fault.Kind is CdnFaultKind.Delay or CdnFaultKind.IgnoreRange)
        {
            await SendAsync(response.BodyWriter, file, start, count, aborted).ConfigureAwait(false);
            return;
        }
        await using var stream = new FileStream(file, FileAccess.Read, bufferSize: 0);
        await SendWithFaultAsync(context, stream, start, count, fault).ConfigureAwait(false);
    }

    /// <summary>
    /// Sends the bytes of <paramref name="file"/> from <paramref name="start"/>: each piece is read straight into
    /// the response's own buffer (no copy between), and the next piece is read while the one before is on the
    /// wire. A file that shrank while it was sent ends the reply short, which the server reports as a cut.
    /// </summary>
    private static async Task SendAsync(PipeWriter body, SafeFileHandle file, long start, long count, CancellationToken aborted)
    {
        long sent = 0;
        while (sent < count)
        {
            var memory = body.GetMemory((int)Math.Min(SendPieceSize, count - sent));
            var want = (int)Math.Min(memory.Length, count - sent);
            var read = RandomAccess.Read(file, memory.Span[..want], start + sent);
            if (read == 0) return;
            body.Advance(read);
            sent += read;
            var flushed = await body.FlushAsync(aborted).ConfigureAwait(false);
            if (flushed.IsCanceled || flushed.IsCompleted) return;
        }
    }

    private static async Task SendWithFaultAsync(HttpContext context, FileStream file, long start, long count, CdnFault fault)
    {
        var aborted = context.RequestAborted;
        var body = context.Response.Body;
        var limit = fault.Kind is CdnFaultKind.CutAfter or CdnFaultKind.StallAfter ? Math.Min(fault.Bytes, count) : count;
        var buffer = new byte[CopyBlockSize];
        file.Position = start;
        long sent = 0;
        while (sent < count)
        {
            if (sent == limit)
            {
                await body.FlushAsync(aborted).ConfigureAwait(false);
                if (fault.Kind == CdnFaultKind.CutAfter)
                {
                    await CutAsync(context, fault, shortOfLength: sent > 0 && sent < count).ConfigureAwait(false);
                    return;
                }
                fault.MarkReached();
                await fault.WaitReleasedAsync(aborted).ConfigureAwait(false);
                limit = count;
            }

            var want = (int)Math.Min(buffer.Length, limit - sent);
            var read = await file.ReadAsync(buffer.AsMemory(0, want), aborted).ConfigureAwait(false);
            if (read == 0) break;
            if (fault.Kind == CdnFaultKind.WrongBytes)
            {
                for (var i = 0; i < read; i++) buffer[i] = (byte)~buffer[i];
            }
            await body.WriteAsync(buffer.AsMemory(0, read), aborted).ConfigureAwait(false);
            sent += read;
        }
        if (sent == limit && fault.Kind == CdnFaultKind.CutAfter)
        {
            // A cut at or past the end still breaks the connection before the reply is complete.
            await body.FlushAsync(aborted).ConfigureAwait(false);
            await CutAsync(context, fault, shortOfLength: false).ConfigureAwait(false);
        }
    }

    /// <param name="context">The request whose connection is cut; its body was flushed.</param>
    /// <param name="fault">Marked reached once the cut is made.</param>
    /// <param name="shortOfLength">At least one body byte was written, and fewer than the announced length.</param>
    private static async Task CutAsync(HttpContext context, CdnFault fault, bool shortOfLength)
    {
        if (shortOfLength)
        {
            // A reply that ends short of its announced length makes the server close the connection after what was
            // written has gone out: the client gets every byte sent so far, then the end of the stream, however
            // late the server's sending thread runs.
            fault.MarkReached();
            return;
        }
        // An abort resets the connection at once and drops what is still queued for it; a short grace lets the
        // bytes sent so far reach the client first, as they would before a real network cut.
        try
        {
            await Task.Delay(s_cutGrace, context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client left first.
        }
        fault.MarkReached();
        context.Abort();
    }

    private CdnFault? TakeFault(string path)
    {
        lock (_faultLock)
        {
            return Take(path) ?? Take(AnyPath);
        }

        CdnFault? Take(string key)
        {
            if (!_faults.TryGetValue(key, out var queue) || queue.Count == 0) return null;
            var (fault, uses) = queue.Peek();
            if (uses == -1) return fault;
            queue.Dequeue();
            if (uses > 1)
            {
                // Keep the order: the fault stays at the front with one use less.
                var rest = queue.ToArray();
                queue.Clear();
                queue.Enqueue((fault, uses - 1));
                foreach (var item in rest) queue.Enqueue(item);
            }
            return fault;
        }
    }

    private bool TryResolve(string relative, out string fullPath)
    {
        fullPath = string.Empty;
        if (relative.Length == 0 || relative[0] == '/') return false;
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (var c in segment)
            {
                if (c == '\\' || c == ':' || char.IsControl(c)) return false;
            }
        }
        var candidate = Path.GetFullPath(Path.Combine(_root, relative));
        if (!candidate.StartsWith(_root, StringComparison.Ordinal)) return false;
        // The file is served by its real path: what the links lead to, checked to be under the folder.
        var real = PathSafety.RealPathUnder(_root, candidate);
        if (real is null) return false;
        fullPath = real;
        return true;
    }

    /// <summary>The strong validator of a file: its length and its write time in whole seconds, in hexadecimal.</summary>
    internal static string EntityTagOf(long length, DateTime modifiedUtc) =>
        "\"" + length.ToString("x", CultureInfo.InvariantCulture) + "-" +
        (modifiedUtc.Ticks / TimeSpan.TicksPerSecond).ToString("x", CultureInfo.InvariantCulture) + "\"";

    /// <summary>
    /// True when the range may be served: no "If-Range", or one that names the current entity tag (strong
    /// comparison) or the current "Last-Modified" date exactly.
    /// </summary>
    internal static bool IfRangeMatches(StringValues header, string entityTag, DateTime modifiedUtc)
    {
        if (StringValues.IsNullOrEmpty(header)) return true;
        if (header.Count != 1) return false;
        var text = header[0]!.Trim();
        if (text.StartsWith("W/", StringComparison.Ordinal)) return false;
        if (text.StartsWith('"')) return string.Equals(text, entityTag, StringComparison.Ordinal);
        return DateTime.TryParseExact(text, "R", CultureInfo.InvariantCulture,
                   DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date) &&
               date == modifiedUtc;
    }

    private static DateTime TruncateToSeconds(DateTime utc) =>
        new(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);

    /// <summary>
    /// Reads one "bytes=" range. False when there is no usable range header (the whole file is served);
    /// <paramref name="satisfiable"/> is false for a range that starts at or past the end.
    /// </summary>
    internal static bool TryParseRange(StringValues header, long length, out long start, out long end, out bool satisfiable)
    {
        start = 0;
        end = length - 1;
        satisfiable = true;
        if (header.Count != 1) return false;
        var text = header[0].AsSpan().Trim();
        if (!text.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return false;
        text = text[6..].Trim();
        if (text.Contains(',')) return false;
        var dash = text.IndexOf('-');
        if (dash < 0) return false;
        var first = text[..dash].Trim();
        var last = text[(dash + 1)..].Trim();

        if (first.Length == 0)
        {
            if (!long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var suffix)) return false;
            if (suffix == 0 || length == 0)
            {
                satisfiable = false;
                return true;
            }
            start = Math.Max(0, length - suffix);
            return true;
        }

        if (!long.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out start)) return false;
        if (last.Length > 0)
        {
            if (!long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var lastByte) || lastByte < start) return false;
            end = Math.Min(lastByte, length - 1);
        }
        if (start >= length) satisfiable = false;
        return true;
    }

    private static async Task WriteStatusAsync(HttpResponse response, int statusCode, CancellationToken cancellationToken)
    {
        var text = System.Text.Encoding.UTF8.GetBytes("error " + statusCode.ToString(CultureInfo.InvariantCulture));
        response.StatusCode = statusCode;
        response.ContentType = "text/plain";
        response.ContentLength = text.Length;
        await response.Body.WriteAsync(text, cancellationToken).ConfigureAwait(false);
    }
}
