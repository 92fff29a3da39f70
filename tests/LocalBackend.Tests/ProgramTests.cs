using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using QZShell.Tests;

namespace LocalBackend.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("qz-backend-exe-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_prints_the_usage_with_the_defaults_and_exits_0(string flag)
    {
        var result = await RunAsync(stopAfterStart: false, flag);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Usage: LocalBackend [options]", result.Output);
        Assert.Contains("default 18080", result.Output);
        Assert.Equal(string.Empty, result.Error);
    }

    [Fact]
    public async Task A_port_in_use_gives_one_clear_line_and_exit_1()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var result = await RunAsync(stopAfterStart: false, "--port", port);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("LocalBackend: port " + port + " on 127.0.0.1 is already in use; choose another with --port (0 takes a free one)",
            Assert.Single(Lines(result.Error)));
        Assert.Equal(string.Empty, result.Output);
    }

    [Fact]
    public async Task A_missing_cdn_folder_is_refused_at_start()
    {
        var missing = Path.Combine(_folder.FullName, "no-such-cdn");

        var result = await RunAsync(stopAfterStart: false, "--port", "0", "--cdn", missing);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("LocalBackend: the CDN folder " + missing + " does not exist", Assert.Single(Lines(result.Error)));
    }

    [Fact]
    public async Task Sigterm_stops_serving_and_exits_0()
    {
        var result = await RunAsync(stopAfterStart: true, "--port", "0", "--cdn", _folder.FullName, "--game-port", "0");

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        Assert.StartsWith("LocalBackend on http://127.0.0.1:", result.Output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, result.Error);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the backend executable; with <paramref name="stopAfterStart"/> it is sent SIGTERM once it printed its first line.</summary>
    private static async Task<Result> RunAsync(bool stopAfterStart, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LocalBackend.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the backend did not start");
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
            if (stopAfterStart)
            {
                await started.Task.WaitAsync(timeout.Token);
                Assert.Equal(0, Signals.Kill(process.Id, Signals.SigTerm));
            }
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the backend did not end within 60 s: " + string.Join(' ', args) + "\n" + error);
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
