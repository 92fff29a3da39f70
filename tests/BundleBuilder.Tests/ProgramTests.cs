/*
 * Runs the built BundleBuilder.dll as a child process and checks what a command line user sees:
 * exit code, standard output and standard error. The tests go through RunAsync, which starts the
 * process, drains both streams and returns them with the exit code once the process has ended.
 */
using System.Diagnostics;
using System.Text;

namespace BundleBuilder.Tests;

public sealed class ProgramTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_prints_the_usage_with_the_defaults_and_exits_0(string flag)
    {
        var result = await RunAsync(flag);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Usage: BundleBuilder --project DIR --out DIR [options]", result.Output);
        Assert.Contains("(default Android)", result.Output);
        Assert.Contains("(default 1.0.0)", result.Output);
        Assert.Contains("(default app-package.zip)", result.Output);
        Assert.Equal(string.Empty, result.Error);
    }

    [Fact]
    public async Task An_out_that_is_a_file_gives_a_clear_error()
    {
        using var folder = new BundleProject();
        folder.Resource("ui/a.txt", "a");
        var file = folder.Combine("out.txt");
        await File.WriteAllTextAsync(file, "a file");

        var result = await RunAsync("--project", folder.Project, "--out", file);

        // A bad argument ends with exit code 2, apart from the 0 of help and of a finished build.
        Assert.Equal(2, result.ExitCode);
        // Compares the first line only, and drops a carriage return so that the check also holds
        // on Windows.
        Assert.Equal("BundleBuilder: --out " + file + " is a file; give a folder", result.Error.Split('\n')[0].TrimEnd('\r'));
        // The existing file must survive the refused run unchanged.
        Assert.Equal("a file", await File.ReadAllTextAsync(file));
    }

    [Fact]
    public async Task A_build_prints_its_steps_one_line_each_without_blank_lines()
    {
        using var folder = new BundleProject();
        folder.Resource("ui/a.txt", "a");

        var result = await RunAsync("--project", folder.Project, "--out", folder.Combine("out"));

        // Passes the child's error text as the message, so that a failed build explains itself in
        // the test report.
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // Output ends with a line break, so Split leaves one empty item at the end; an empty item
        // before it would be a blank line.
        Assert.Equal(string.Empty, lines[^1]);
        Assert.DoesNotContain(string.Empty, lines[..^1]);
        Assert.Contains(lines, l => l.EndsWith("[1/8] reading packing rules", StringComparison.Ordinal));
    }

    private sealed record Result(int ExitCode, string Output, string Error);

    private static async Task<Result> RunAsync(params string[] args)
    {
        var info = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BundleBuilder.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the builder did not start");
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Kills the children too, so that a hung build leaves no process behind that holds
            // files in the test folder.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the builder did not end within 120 s: " + string.Join(' ', args));
        }
        return new Result(process.ExitCode, await output, await error);
    }
}
