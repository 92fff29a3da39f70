using System.Buffers;
using System.Text;
using Cysharp.Text;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils;

public static partial class EngineLog
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly object s_switchGate = new();
    private static readonly object s_fileGate = new();
    private static bool s_isLogFile;
    private static LogCallback? s_fileCallback;

    /// <summary>
    /// Copies every console message of the process into today's log file while on; off at start.
    /// Writing the value it already has changes nothing.
    /// </summary>
    public static bool IsLogFile
    {
        get => Volatile.Read(ref s_isLogFile);
        set
        {
            lock (s_switchGate)
            {
                if (s_isLogFile == value) return;
                var handler = s_fileCallback ??= LogFileCallbackHandler;
                if (value) AddLogCallback(handler);
                else RemoveLogCallback(handler);
                Volatile.Write(ref s_isLogFile, value);
            }
        }
    }

    /// <summary>
    /// Writes one record: the message and two line feeds for errors, else the message, its stack trace and two line
    /// feeds. A failed write becomes the record "LogFileError: {0}, {1}"; when that fails too it goes to standard error.
    /// </summary>
    public static void LogFileCallbackHandler(string condition, string stacktrace, LogLevel type)
    {
        try
        {
            LogToFile(type == LogLevel.Error ? string.Concat(condition, "\n\n") : string.Concat(condition, stacktrace, "\n\n"));
        }
        catch (Exception e)
        {
            try
            {
                LogToFile(ZString.Format("LogFileError: {0}, {1}", condition, e.Message));
            }
            catch (Exception second)
            {
                // Not on the engine console: that would come back here for ever.
                Console.Error.WriteLine(ZString.Format("LogFileError: {0}, {1}", e.Message, second.Message));
            }
        }
    }

    /// <summary>Appends the text to today's file, creating it when missing.</summary>
    public static void LogToFile(string szMsg) => LogToFile(szMsg, true);

    /// <summary>
    /// Writes the text to today's file as UTF-8 without byte-order mark, opened and closed for this write and shared
    /// for reading and writing; appended when <paramref name="append"/>, else the file must not exist yet. Throws on failure.
    /// </summary>
    public static void LogToFile(string szMsg, bool append)
    {
        ArgumentNullException.ThrowIfNull(szMsg);
        var path = GetLogPath();
        var bytes = ArrayPool<byte>.Shared.Rent(s_utf8.GetMaxByteCount(szMsg.Length));
        try
        {
            var count = s_utf8.GetBytes(szMsg, 0, szMsg.Length, bytes, 0);
            lock (s_fileGate)
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using var stream = new FileStream(path, append ? FileMode.Append : FileMode.CreateNew, FileAccess.Write,
                    FileShare.ReadWrite, bufferSize: 1);
                stream.Write(bytes, 0, count);
                stream.Flush();
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Whether today's file exists.</summary>
    public static bool HasLogFile() => File.Exists(GetLogPath());

    /// <summary>
    /// Today's file (local date, taken now): "logs/game_{year}_{month}_{day}.log" under the persistent data
    /// folder, or under the working directory in the editor.
    /// </summary>
    public static string GetLogPath()
    {
        var now = EngineLogEnvironment.LocalNow();
        var root = IsEditor ? EngineLogEnvironment.WorkingDirectory() : EngineLogEnvironment.PersistentDataPath();
        return Path.Join(root, "logs", ZString.Format("game_{0}_{1}_{2}.log", now.Year, now.Month, now.Day));
    }
}
