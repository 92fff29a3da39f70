using System.Globalization;
using System.Text.Json;
using Platform.Engine;

namespace Platform.CrashReporting;

/// <summary>
/// The desktop crash-reporting plug-in. After <see cref="Init"/> and <see cref="EnableExceptionHandler"/> it
/// captures unhandled and unobserved exceptions and the engine console's error and exception entries, asks the
/// registered callbacks for the report's info text and extras, and writes one local JSON report per entry to
/// "crash_reports/" in the persistent data folder: at most <see cref="MaxReports"/> files, each field capped at
/// <see cref="MaxFieldLength"/> characters, a repeat within a second skipped. It never uploads anything and
/// never writes or prints its app key (only a hint of it). Safe from any thread: one lock serialises captures.
/// </summary>
public static class CrashReporter
{
    public const int MaxReports = 50;

    public const int MaxFieldLength = 16 * 1024;

    public const string ReportFolder = "crash_reports";

    private static readonly object s_gate = new();
    private static readonly List<CrashReporterCall> s_calls = new();
    private static readonly List<CrashReport> s_reports = new();
    private static bool s_debug;
    private static string? s_appKey;
    private static string? s_userId;
    private static string? s_channel;
    private static string? s_version;
    private static Debug.LogCallback? s_logCallback;
    private static Func<string, string, LogType, string>? s_infoCallback;
    private static Func<Dictionary<string, string>>? s_extrasHandler;
    private static bool s_handlerEnabled;
    private static int s_sequence;
    private static (string Condition, string Stack, DateTime Time)? s_last;

    // The report files of the folder last written to, oldest first: listed at its first report, kept since.
    private static readonly List<string> s_knownFiles = new();
    private static string? s_knownFolder;

    /// <summary>The calls received so far, oldest first.</summary>
    public static IReadOnlyList<CrashReporterCall> Calls
    {
        get
        {
            lock (s_gate) return s_calls.ToArray();
        }
    }

    /// <summary>The reports written so far in this process, oldest first.</summary>
    public static IReadOnlyList<CrashReport> Reports
    {
        get
        {
            lock (s_gate) return s_reports.ToArray();
        }
    }

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool IsInitialized
    {
        get
        {
            lock (s_gate) return s_appKey is not null;
        }
    }

    /// <summary>The latest default configuration's version text.</summary>
    public static string? Version
    {
        get
        {
            lock (s_gate) return s_version;
        }
    }

    public static void SetDebugMode(bool enabled) => Record(nameof(SetDebugMode), [enabled], () => s_debug = enabled);

    public static void Init(string appKey)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        Record(nameof(Init), [appKey], () => s_appKey = appKey);
    }

    public static void SetUserId(string? userId) => Record(nameof(SetUserId), [userId], () => s_userId = userId);

    /// <summary>Accepted before <see cref="Init"/>; later calls replace the earlier values.</summary>
    public static void ConfigDefault(string? channel, string version, string? user, long delay) =>
        Record(nameof(ConfigDefault), [channel, version, user, delay], () =>
        {
            s_channel = channel;
            s_version = version;
        });

    public static void RegisterLogCallback(Debug.LogCallback? callback) => Record(nameof(RegisterLogCallback), [callback is not null], () => s_logCallback = callback);

    public static void RegisterLogInfoCallback(Func<string, string, LogType, string>? callback) =>
        Record(nameof(RegisterLogInfoCallback), [callback is not null], () => s_infoCallback = callback);

    public static void SetLogCallbackExtrasHandler(Func<Dictionary<string, string>>? handler) =>
        Record(nameof(SetLogCallbackExtrasHandler), [handler is not null], () => s_extrasHandler = handler);

    /// <summary>Starts capturing; a second call changes nothing.</summary>
    public static void EnableExceptionHandler()
    {
        bool first;
        lock (s_gate)
        {
            s_calls.Add(new CrashReporterCall(nameof(EnableExceptionHandler), []));
            first = !s_handlerEnabled;
            s_handlerEnabled = true;
        }

        if (!first) return;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        Debug.MessageReceivedThreaded += OnConsoleMessage;
    }

    /// <summary>Captures an exception as the unhandled-exception handler does.</summary>
    public static void CaptureException(Exception exception) =>
        Capture(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    /// <summary>Stops capturing and forgets every call, setting and report of this process; the files stay.</summary>
    public static void ResetForTests()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        Debug.MessageReceivedThreaded -= OnConsoleMessage;
        lock (s_gate)
        {
            s_calls.Clear();
            s_reports.Clear();
            s_debug = false;
            s_appKey = s_userId = s_channel = s_version = null;
            s_logCallback = null;
            s_infoCallback = null;
            s_extrasHandler = null;
            s_handlerEnabled = false;
            s_sequence = 0;
            s_last = null;
            s_knownFiles.Clear();
            s_knownFolder = null;
        }
    }

    /// <summary>A hint of a key that does not reveal it: up to four leading characters (never more than half) and the length.</summary>
    public static string KeyHint(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        return key.Substring(0, System.Math.Min(4, key.Length / 2)) + "…(" + key.Length.ToString(CultureInfo.InvariantCulture) + ")";
    }

    private static void Record(string method, object?[] arguments, Action apply)
    {
        lock (s_gate)
        {
            s_calls.Add(new CrashReporterCall(method, arguments));
            apply();
        }
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception) CaptureException(exception);
    }

    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) => CaptureException(e.Exception);

    private static void OnConsoleMessage(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Assert) Capture(type, condition, stackTrace);
    }

    private static void Capture(LogType type, string condition, string stackTrace)
    {
        string? written = null;
        lock (s_gate)
        {
            if (s_appKey is null || !s_handlerEnabled) return;
            var now = DateTime.UtcNow;
            if (s_last is { } last && last.Condition == condition && last.Stack == stackTrace && now - last.Time < TimeSpan.FromSeconds(1)) return;
            s_last = (condition, stackTrace, now);

            string? info = null;
            var extras = new Dictionary<string, string>();
            string? callbackError = null;
            try
            {
                s_logCallback?.Invoke(condition, stackTrace, type);
                info = s_infoCallback?.Invoke(condition, stackTrace, type);
                var handed = s_extrasHandler?.Invoke();
                if (handed is not null) foreach (var pair in handed) extras[pair.Key] = pair.Value;
            }
            catch (Exception e)
            {
                callbackError = e.GetType().Name + ": " + e.Message;
            }

            var report = new CrashReport(string.Empty, now, type, Cap(condition), Cap(stackTrace), info is null ? null : Cap(info), extras,
                s_version, s_userId, s_channel, s_debug, callbackError);
            written = Write(report);
        }

        if (written is not null && s_debug) Debug.Log("[crash-standin] report written: " + written);
    }

    private static string? Write(CrashReport report)
    {
        try
        {
            var folder = Path.Combine(Application.PersistentDataPath, ReportFolder);
            Directory.CreateDirectory(folder);
            var sequence = ++s_sequence;
            var name = "report_" + report.Time.ToString("yyyyMMdd_HHmmss_fff", CultureInfo.InvariantCulture) + "_"
                + sequence.ToString("D6", CultureInfo.InvariantCulture) + ".json";
            var path = Path.Combine(folder, name);
            using (var stream = File.Create(path))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("time", report.Time.ToString("O", CultureInfo.InvariantCulture));
                json.WriteString("logType", report.LogType.ToString());
                json.WriteString("condition", report.Condition);
                json.WriteString("stackTrace", report.StackTrace);
                json.WriteString("info", report.Info);
                json.WriteStartObject("extras");
                foreach (var pair in report.Extras) json.WriteString(pair.Key, pair.Value);
                json.WriteEndObject();
                json.WriteString("version", report.Version);
                json.WriteString("userId", report.UserId);
                json.WriteString("channel", report.Channel);
                json.WriteBoolean("debug", report.Debug);
                json.WriteString("appKeyHint", KeyHint(s_appKey));
                if (report.CallbackError is not null) json.WriteString("callbackError", report.CallbackError);
                json.WriteEndObject();
            }

            s_reports.Add(report with { Path = path });
            Trim(folder, path);
            return path;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Deletes the oldest report files beyond <see cref="MaxReports"/> (names sort by time, then sequence). The
    /// folder is listed once per process (and again when the data folder changes); the reports written since are
    /// known from <paramref name="path"/>, the one just written, so a report costs no listing of the folder.
    /// </summary>
    private static void Trim(string folder, string path)
    {
        if (s_knownFolder != folder)
        {
            s_knownFolder = folder;
            s_knownFiles.Clear();
            s_knownFiles.AddRange(Directory.GetFiles(folder, "report_*.json"));
            s_knownFiles.Sort(StringComparer.Ordinal);
        }
        else
        {
            s_knownFiles.Add(path);
        }
        if (s_knownFiles.Count <= MaxReports) return;
        var excess = s_knownFiles.Count - MaxReports;
        for (var i = 0; i < excess; i++) File.Delete(s_knownFiles[i]);
        s_knownFiles.RemoveRange(0, excess);
    }

    private static string Cap(string text) => text.Length <= MaxFieldLength ? text : text.Substring(0, MaxFieldLength) + "…(truncated)";
}
