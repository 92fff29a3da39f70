/*
 * Runs the backend as a separate process and judges it from outside, by exit code, standard output
 * and standard error. RunAsync starts it through ChildProcess and either lets it end by itself or
 * stops it after its first line. The error cases expect exit 1 with a single line of explanation,
 * the others exit 0 with no error output.
 */
using System.Net;
using System.Net.Sockets;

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
        // Port 0 lets the system choose a free port. The listener stays open until the test ends,
        // so the port is surely occupied while the backend tries to bind it.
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
        // Only the path is built; the folder is never created.
        var missing = Path.Combine(_folder.FullName, "no-such-cdn");

        var result = await RunAsync(stopAfterStart: false, "--port", "0", "--cdn", missing);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("LocalBackend: the CDN folder " + missing + " does not exist", Assert.Single(Lines(result.Error)));
    }

    [Fact]
    public async Task Sigterm_stops_serving_and_exits_0()
    {
        // Both ports are 0, so the test cannot collide with a backend that is already running.
        var result = await RunAsync(stopAfterStart: true, "--port", "0", "--cdn", _folder.FullName, "--game-port", "0");

        // Uses True instead of Equal so that a failure shows the process's error text as well as
        // its exit code.
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        Assert.StartsWith("LocalBackend on http://127.0.0.1:", result.Output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, result.Error);
    }

    /// <summary>
    /// Drops blank lines and trims the rest, so a final newline or a carriage return does not count
    /// as a line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Runs the backend executable; with <paramref name="stopAfterStart"/> it is sent SIGTERM once it printed its first line.</summary>
    private static Task<ChildProcess.Result> RunAsync(bool stopAfterStart, params string[] args) =>
        ChildProcess.RunAsync("the backend", "LocalBackend.dll", args, terminateAfterFirstLine: stopAfterStart);
}
