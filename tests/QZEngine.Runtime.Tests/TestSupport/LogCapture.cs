using System.Globalization;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Tests.TestSupport;

/// <summary>
/// The real log sink reset and opened to every level, the console echo silenced, and the console captured and
/// read back as the loggers' texts and levels. Disposing puts the sink, the echo and the culture back.
/// </summary>
/// <remarks>
/// The console cannot tell Debug from Info (both go to the normal channel, read back as Info). Warnings and
/// errors share the error channel; an error is the one followed by the caller's location.
/// </remarks>
public sealed class LogCapture : IDisposable
{
    private const string LineEnd = "\n\n";

    private readonly TextWriter? _normal = EngineDebug.NormalOutput;
    private readonly TextWriter? _error = EngineDebug.ErrorOutput;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly ConsoleCapture _capture;
    private bool _disposed;

    public LogCapture()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        EngineLogEnvironment.Reset();
        EngineLog.ResetForTests();
        EngineLog.LogLevel = LogLevel.Debug;
        EngineDebug.NormalOutput = null;
        EngineDebug.ErrorOutput = null;
        _capture = EngineDebug.BeginCapture();
    }

    /// <summary>Every line on the console since the capture began, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            var messages = _capture.Messages;
            var lines = new List<(LogLevel, string)>(messages.Count);
            foreach (var message in messages) lines.Add(Read(message));
            return lines;
        }
    }

    /// <summary>The texts of the Error lines.</summary>
    public IEnumerable<string> Errors => TextsAt(LogLevel.Error);

    /// <summary>The texts of the Warning lines.</summary>
    public IEnumerable<string> Warnings => TextsAt(LogLevel.Warning);

    /// <summary>A real untagged logger in front of the shared sink, at every level.</summary>
    public static IQZLogger Logger(string name) => new QZLogger(name, new LogService(), LogLevel.Debug, string.Empty);

    /// <summary>A console message as the logger's text (no stamp, line ends or location) and its level.</summary>
    public static (LogLevel Level, string Text) Read(ConsoleMessage message)
    {
        var text = TextOf(message);
        if (!message.IsErrorChannel) return (LogLevel.Info, text);
        var rest = message.Message.Length - StampLength(message.Message) - text.Length;
        return (rest > LineEnd.Length ? LogLevel.Error : LogLevel.Warning, text);
    }

    /// <summary>The text of a sink line: without the "[HH:mm:ss.ffff]" stamp and from the first blank line on.</summary>
    public static string TextOf(ConsoleMessage message)
    {
        var text = message.Message;
        text = text.Substring(StampLength(text));
        var end = text.IndexOf(LineEnd, StringComparison.Ordinal);
        return end < 0 ? text : text.Substring(0, end);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _capture.Dispose();
        EngineLog.ResetForTests();
        EngineLogEnvironment.Reset();
        EngineDebug.NormalOutput = _normal;
        EngineDebug.ErrorOutput = _error;
        CultureInfo.CurrentCulture = _culture;
    }

    private IEnumerable<string> TextsAt(LogLevel level)
    {
        foreach (var line in Lines)
            if (line.Level == level) yield return line.Text;
    }

    private static int StampLength(string text) =>
        text.Length >= 15 && text[0] == '[' && text[3] == ':' && text[6] == ':' && text[9] == '.' && text[14] == ']' ? 15 : 0;
}
