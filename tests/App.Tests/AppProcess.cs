using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>Runs the built App executable as a child process and collects its exit code and output.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static async Task<Result> RunAsync(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = StartInfo(environment, args);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("App did not start");
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("App did not exit within 60 s: " + string.Join(' ', args));
        }
        process.WaitForExit(); // flushes the output readers
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Starts the App, waits for its first line on the standard output (the start-up line, printed once it
    /// listens for signals), sends it SIGTERM and collects what it did until it exited.
    /// </summary>
    public static async Task<Result> RunUntilTerminatedAsync(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = StartInfo(environment, args);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("App did not start");
        var output = new StringBuilder();
        var error = new StringBuilder();
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            started.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await started.Task.WaitAsync(timeout.Token);
            Assert.Equal(0, Signals.Kill(process.Id, Signals.SigTerm));
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("App did not start or did not stop on SIGTERM within 60 s: " + string.Join(' ', args) + "\n" + error);
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }

    private static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "App.dll");
        Assert.True(File.Exists(app), "App.dll is not next to the tests: " + app);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(app);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return info;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
