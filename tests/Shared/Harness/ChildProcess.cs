using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace QZShell.Tests;

/// <summary>
/// Runs a built program of the solution (a dll next to the tests) under the dotnet host as a child process and
/// collects its exit code and its standard output and error, line by line. A run that does not end within its
/// limit is killed with its process tree and fails with a <see cref="TimeoutException"/>.
/// </summary>
public static class ChildProcess
{
    /// <summary>How long a child may run by default.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(60);

    /// <summary>The exit code and the collected lines of a run, each line ending in a line break.</summary>
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// Runs <paramref name="dll"/> (a file name next to the tests) with <paramref name="args"/> from the test folder;
    /// <paramref name="environment"/> sets variables (a null value removes one). With <paramref name="terminateAfterFirstLine"/>
    /// the child is sent SIGTERM once it printed its first line on the standard output. <paramref name="name"/> names it in failures.
    /// </summary>
    public static async Task<Result> RunAsync(string name, string dll, string[] args, IReadOnlyDictionary<string, string?>? environment = null,
        bool terminateAfterFirstLine = false, TimeSpan? limit = null)
    {
        var path = Path.Combine(AppContext.BaseDirectory, dll);
        Assert.True(File.Exists(path), dll + " is not next to the tests: " + path);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(path);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        if (environment is not null)
        {
            foreach (var (variable, value) in environment)
            {
                if (value == null) info.Environment.Remove(variable);
                else info.Environment[variable] = value;
            }
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException(name + " did not start");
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

        var span = limit ?? DefaultLimit;
        using var timeout = new CancellationTokenSource(span);
        try
        {
            if (terminateAfterFirstLine)
            {
                await started.Task.WaitAsync(timeout.Token);
                Assert.Equal(0, Signals.Kill(process.Id, Signals.SigTerm));
            }
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            var what = terminateAfterFirstLine ? " did not start or did not stop on SIGTERM within " : " did not end within ";
            throw new TimeoutException(name + what + span.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s: " + string.Join(' ', args) + "\n" + error);
        }
        process.WaitForExit(); // flushes the output readers
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>The dotnet host that runs the tests ("DOTNET_HOST_PATH", then the one under "DOTNET_ROOT"), else "dotnet" from the path.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
