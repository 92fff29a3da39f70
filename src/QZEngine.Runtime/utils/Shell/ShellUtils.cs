using System.Diagnostics;
using System.Text;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// Runs script files and command texts in child processes on desktop platforms and waits for them; a developer
/// tool. Arguments reach the child one by one as given (no shell parses them), so they may hold blanks or shell
/// characters. A command text given to <see cref="ExcuteAndWait(string, string, string[])"/> is itself a script:
/// never build it from outside input.
/// </summary>
public static class ShellUtils
{
    private const string MissingShellFileText = "请设置:CommonShellFilePath";
    private const string DefaultInterpreterLine = "#!/bin/sh\n";

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static string? commonShellFilePath;
#pragma warning restore IDE1006

    /// <summary>Child processes get a normal window instead of running hidden.</summary>
    public static bool DebugMode { get; set; }

    public static bool IsWindowPlatform => OperatingSystem.IsWindows();

    public static bool IsOSPlatform => !OperatingSystem.IsWindows();

    /// <summary>
    /// The script file that <see cref="ExcuteAndWait(string, string, string[])"/> writes commands into. Setting
    /// none deletes the current file; a path creates its folder and an empty executable file there; the empty
    /// text is kept without touching any file.
    /// </summary>
    public static string? CommonShellFilePath
    {
        get => commonShellFilePath;
        set
        {
            if (value is null)
            {
                if (!string.IsNullOrEmpty(commonShellFilePath) && File.Exists(commonShellFilePath)) File.Delete(commonShellFilePath);
                commonShellFilePath = null;
                return;
            }
            if (value.Length > 0)
            {
                CreateFolderOf(value);
                File.WriteAllText(value, string.Empty);
                PerformAuthorization(value);
            }
            commonShellFilePath = value;
        }
    }

    /// <summary>
    /// Outside Windows makes <paramref name="path"/> and everything below it readable and executable by everyone
    /// and writable by its owner (755), through a child process, and waits; nothing on Windows.
    /// </summary>
    public static void PerformAuthorization(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (IsWindowPlatform) return;
        if (!File.Exists(path) && !Directory.Exists(path)) throw new FileNotFoundException("No such file or folder: " + path, path);

        // A rooted path cannot be taken for an option.
        var info = new ProcessStartInfo("chmod") { UseShellExecute = false, CreateNoWindow = true, RedirectStandardError = true };
        info.ArgumentList.Add("-R");
        info.ArgumentList.Add("755");
        info.ArgumentList.Add(Path.GetFullPath(path));
        using var process = Process.Start(info) ?? throw new InvalidOperationException("chmod did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) Logger()?.Warning("chmod 755 {0} failed ({1}): {2}", path, process.ExitCode, error);
    }

    /// <summary>
    /// The start description of a child process running <paramref name="fileName"/> with <paramref name="args"/>
    /// as separate arguments, without a shell; outside Windows both output streams are captured. The working
    /// folder is <paramref name="workPath"/>, or when empty the folder of <paramref name="fileName"/>.
    /// Logs "[Execute]: " with the file and the arguments on the "Default" logger.
    /// </summary>
    public static ProcessStartInfo GetProcessStartInfo(string fileName, string? workPath, params string[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        args ??= [];
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg ?? string.Empty);
        if (!IsWindowPlatform)
        {
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.ErrorDialog = false;
        }
        Logger()?.Info("[Execute]: " + fileName + " " + string.Join(' ', args));
        if (DebugMode)
        {
            info.CreateNoWindow = false;
            info.WindowStyle = ProcessWindowStyle.Normal;
        }
        else
        {
            info.CreateNoWindow = true;
            info.WindowStyle = ProcessWindowStyle.Hidden;
        }
        info.WorkingDirectory = string.IsNullOrEmpty(workPath) ? IOUtils.GetDirectoryPath(fileName) : workPath;
        return info;
    }

    /// <summary>
    /// Runs the file and waits: its standard output (each line followed by "\n") when it exits with 0, else its
    /// standard error. Needs the captured streams of the non-Windows start description.
    /// </summary>
    public static string ExcuteShellFileAndWait(string fileName, string? workPath, params string[] args)
    {
        var exitCode = Run(GetProcessStartInfo(fileName, workPath, args), byLine: true, out var output, out var error);
        return exitCode == 0 ? output : error;
    }

    /// <summary>Runs the file from an empty working folder setting, collects both streams completely and answers the exit code.</summary>
    public static int ExcuteShellFileAndWait(string fileName, out string output, out string errorOutput, params string[] args) =>
        ExcuteShellFileAndWait(fileName, string.Empty, out output, out errorOutput, args);

    /// <summary>Runs the file, collects both streams completely and answers the exit code.</summary>
    public static int ExcuteShellFileAndWait(string fileName, string? workPath, out string output, out string errorOutput, params string[] args) =>
        Run(CaptureBoth(GetProcessStartInfo(fileName, workPath, args)), byLine: false, out output, out errorOutput);

    /// <summary>
    /// Writes <paramref name="command"/> into <see cref="CommonShellFilePath"/> (outside Windows with a "#!/bin/sh"
    /// line when it has no interpreter line), runs that file with <paramref name="args"/> and answers its exit code.
    /// </summary>
    public static int ExcuteAndWait(string? workPath, string command, params string[] args) =>
        Run(GetCommonStartInfo(workPath, command, args), byLine: false, out _, out _);

    /// <summary>As <see cref="ExcuteAndWait(string, string, string[])"/>, giving both output streams.</summary>
    public static int ExcuteAndWait(string? workPath, string command, out string output, out string errorOutput, params string[] args) =>
        Run(CaptureBoth(GetCommonStartInfo(workPath, command, args)), byLine: false, out output, out errorOutput);

    /// <summary>Writes the command file as <see cref="ExcuteAndWait(string, string, string[])"/> does and answers the start description without starting.</summary>
    public static ProcessStartInfo GetCommonStartInfo(string? workPath, string command, params string[] args)
    {
        if (string.IsNullOrEmpty(command)) throw new ArgumentNullException(nameof(command));
        var file = commonShellFilePath;
        if (string.IsNullOrEmpty(file)) throw new InvalidOperationException(MissingShellFileText);

        var existed = File.Exists(file);
        if (!existed) CreateFolderOf(file);
        File.WriteAllText(file, ScriptText(command));
        if (!existed) PerformAuthorization(file);
        return GetProcessStartInfo(file, workPath, args);
    }

    /// <summary>Forgets the command file (without deleting it) and switches debug mode off. For tests.</summary>
    internal static void ResetForTests()
    {
        commonShellFilePath = null;
        DebugMode = false;
    }

    // Without an interpreter line the system cannot execute a script file outside Windows.
    private static string ScriptText(string command) =>
        IsWindowPlatform || command.StartsWith("#!", StringComparison.Ordinal) ? command : DefaultInterpreterLine + command;

    private static ProcessStartInfo CaptureBoth(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        return info;
    }

    private static int Run(ProcessStartInfo info, bool byLine, out string output, out string errorOutput)
    {
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The process " + info.FileName + " did not start.");
        if (!info.RedirectStandardOutput && !info.RedirectStandardError)
        {
            if (byLine) throw new InvalidOperationException("The standard output of " + info.FileName + " was not captured.");
            process.WaitForExit();
            output = errorOutput = string.Empty;
            return process.ExitCode;
        }

        // Both pipes are drained while the child runs, so a child filling one of them cannot stall.
        var error = info.RedirectStandardError ? new StreamDrain(process.StandardError) : null;
        output = info.RedirectStandardOutput ? ReadOutput(process.StandardOutput, byLine) : string.Empty;
        process.WaitForExit();
        errorOutput = error?.Finish() ?? string.Empty;
        return process.ExitCode;
    }

    private static string ReadOutput(StreamReader reader, bool byLine)
    {
        if (!byLine) return reader.ReadToEnd();
        var text = new StringBuilder();
        while (reader.ReadLine() is { } line) text.Append(line).Append('\n');
        return text.ToString();
    }

    private static void CreateFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }

    private static IQZLogger? Logger() => QZServices.Get<IQZLogger>(LoggerKeys.Default);

    /// <summary>Reads a stream to its end on its own thread.</summary>
    private sealed class StreamDrain
    {
        private readonly StreamReader _reader;
        private readonly System.Threading.Thread _thread;
        private string _text = string.Empty;

        public StreamDrain(StreamReader reader)
        {
            _reader = reader;
            _thread = new System.Threading.Thread(Read) { IsBackground = true, Name = "ShellUtils stream" };
            _thread.Start();
        }

        public string Finish()
        {
            _thread.Join();
            return _text;
        }

        private void Read()
        {
            try
            {
                _text = _reader.ReadToEnd();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _text = e.Message;
            }
        }
    }
}
