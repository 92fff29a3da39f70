using Platform.Engine;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>
/// The lines the real loggers wrote to a captured console, without the sink's "[HH:mm:ss.ffff]" stamp and line
/// ends. Warnings and errors share the error channel; an error line alone carries the caller's location.
/// </summary>
internal static class LoggedConsole
{
    private const int StampLength = 15;

    /// <summary>Every line with its level: <see cref="LogLevel.Info"/> stands for the normal channel (debug or info).</summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Lines(ConsoleCapture capture)
    {
        var messages = capture.Messages;
        var lines = new List<(LogLevel, string)>(messages.Count);
        foreach (var message in messages)
        {
            var line = message.Message;
            if (line.Length >= StampLength && line[0] == '[' && line[StampLength - 1] == ']' && line[3] == ':' && line[9] == '.')
                line = line.Substring(StampLength);
            var end = line.IndexOf("\n\n", StringComparison.Ordinal);
            var text = end < 0 ? line : line.Substring(0, end);
            var located = end >= 0 && line.AsSpan(end).Trim('\n').Length > 0;
            var level = message.Type == LogType.Log ? LogLevel.Info : located ? LogLevel.Error : LogLevel.Warning;
            lines.Add((level, text));
        }

        return lines;
    }

    /// <summary>The texts of the error lines.</summary>
    public static IReadOnlyList<string> Errors(ConsoleCapture capture)
    {
        var errors = new List<string>();
        foreach (var (level, text) in Lines(capture))
        {
            if (level == LogLevel.Error) errors.Add(text);
        }

        return errors;
    }
}
