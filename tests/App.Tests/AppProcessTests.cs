namespace App.Tests;

public class AppProcessTests
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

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
        var result = await AppProcess.RunAsync(s_noDisplay, "--headless", "--frames", "5", "--screen", "720x1280");

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("Window", result.Error);
    }

    [Fact]
    public async Task Without_a_display_the_window_run_fails_clearly()
    {
        var result = await AppProcess.RunAsync(s_noDisplay, "--frames", "1");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no display is set", result.Error);
        Assert.Contains("xvfb-run -a", result.Error);
    }
}
