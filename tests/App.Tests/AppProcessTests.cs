/*
 * Runs the built App as a child process and judges it by its exit code, standard output and error
 * output. AppProcess adds the tests' install to the arguments and, for the signal test, ends the
 * run with SIGTERM. The tests expect 0 for help, a finished run or a requested stop, 1 for a run
 * that cannot start, and 2 for bad options.
 */
namespace App.Tests;

[Collection(AppRunsCollection.Name)]
public sealed class AppProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so runs never share a data folder, and
    /// Dispose deletes whatever the run wrote there.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("qz-app-data-");

    public void Dispose() => _data.Delete(recursive: true);

    /// <summary>
    /// Names both the X11 and the Wayland variable, so that a developer's own desktop session does
    /// not decide the result.
    /// </summary>
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The rows cover a value that is no number, an unknown option, and two options that exclude
    /// each other.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--windowed")]
    [InlineData("--headless", "--screenshot", "last.png")]
    public async Task A_bad_option_prints_the_usage_and_exits_2(params string[] args)
    {
        var result = await AppProcess.RunAsync(s_noDisplay, args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage: App [options]", result.Error);
        Assert.Contains("--frames N", result.Error);
        // For a bad option the usage goes to the error output only; for --help it goes to the
        // standard output.
        Assert.Equal(string.Empty, result.Output);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_0()
    {
        var result = await AppProcess.RunAsync(s_noDisplay, "--help");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Usage: App [options]", result.Output);
    }

    [Fact]
    public async Task A_headless_run_needs_no_display_and_exits_0_after_its_frames()
    {
        // Neither "new" nor "files" exists yet, so the App has to make the parent folder as well.
        var data = Path.Combine(_data.FullName, "new", "files");

        var result = await AppProcess.RunAsync(s_noDisplay, "--headless", "--frames", "5", "--screen", "720x1280", "--data", data);

        // Assert.True is used for its message: a wrong exit code then shows the child's error
        // output.
        Assert.True(result.ExitCode == 0, result.Error);
        // The error channel carries the start-up's stamps; a failure of the App itself is an "App:" line.
        Assert.DoesNotContain("App:", result.Error);
        Assert.DoesNotContain("Unhandled exception", result.Error);
        Assert.True(Directory.Exists(data), "the data folder was not made");
    }

    [Fact]
    public async Task A_run_prints_one_start_up_line_with_version_profile_and_data_folder()
    {
        var data = Path.Combine(_data.FullName, "files");

        var result = await AppProcess.RunAsync(s_noDisplay, "--headless", "--frames", "2", "--profile", "ios", "--data", data);

        Assert.True(result.ExitCode == 0, result.Error);
        // The start-up line comes first and once; the system's own log lines follow it.
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The App prints the folder with forward slashes, so the expected path is converted, and a
        // Windows line end leaves a '\r' to trim.
        Assert.Equal("QZShell 1.0.0 (profile ios player, headless, data " + data.Replace('\\', '/') + ")", lines[0].TrimEnd('\r'));
        Assert.Single(lines, l => l.StartsWith("QZShell ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Sigterm_stops_an_endless_run_cleanly_with_exit_0()
    {
        // Without --frames nothing but the signal ends this run.
        var result = await AppProcess.RunUntilTerminatedAsync(s_noDisplay, "--headless", "--data", _data.FullName);

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        Assert.DoesNotContain("App:", result.Error);
        Assert.DoesNotContain("Unhandled exception", result.Error);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_fails_clearly()
    {
        // A plain file stands where the parent folder should be, so making "taken/files" fails
        // even for a user with full rights, whom a permission would not stop.
        var file = Path.Combine(_data.FullName, "taken");
        await File.WriteAllTextAsync(file, "not a folder");

        var result = await AppProcess.RunAsync(s_noDisplay, "--headless", "--frames", "1", "--data", Path.Combine(file, "files"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("cannot use the data folder", result.Error);
    }

    [Fact]
    public async Task Without_a_display_the_window_run_fails_clearly()
    {
        // Leaving out --headless selects the window. The options themselves are valid, hence exit
        // code 1 and not 2.
        var result = await AppProcess.RunAsync(s_noDisplay, "--frames", "1", "--data", _data.FullName);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no display is set", result.Error);
        Assert.Contains("xvfb-run -a", result.Error);
    }
}
