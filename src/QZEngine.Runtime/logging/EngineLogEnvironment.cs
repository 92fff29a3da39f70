using Platform.Engine;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// What the log sink asks of the engine: the editor flag and the persistent data folder (from
/// <see cref="Application"/>), the working directory and the local clock. Replaceable so tests can script the
/// clock and choose the folders.
/// </summary>
internal static class EngineLogEnvironment
{
    public static readonly Func<bool> DefaultIsEditorQuery = static () => Application.IsEditor;

    public static readonly Func<string> DefaultPersistentDataPath = static () => Application.PersistentDataPath;

    public static readonly Func<string> DefaultWorkingDirectory = Directory.GetCurrentDirectory;

    /// <summary>Asked once when the sink starts (and again by its test reset).</summary>
    public static Func<bool> IsEditorQuery { get; set; } = DefaultIsEditorQuery;

    /// <summary>The engine's persistent data folder, asked for every log-file record.</summary>
    public static Func<string> PersistentDataPath { get; set; } = DefaultPersistentDataPath;

    /// <summary>The process's working directory, under which the editor keeps its log files.</summary>
    public static Func<string> WorkingDirectory { get; set; } = DefaultWorkingDirectory;

    /// <summary>The local clock of the time stamps and of the daily file's date.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static DateTime LocalNow()
    {
        var clock = Clock;
        return ReferenceEquals(clock, TimeProvider.System) ? DateTime.Now : clock.GetLocalNow().DateTime;
    }

    public static void Reset()
    {
        IsEditorQuery = DefaultIsEditorQuery;
        PersistentDataPath = DefaultPersistentDataPath;
        WorkingDirectory = DefaultWorkingDirectory;
        Clock = TimeProvider.System;
    }
}
