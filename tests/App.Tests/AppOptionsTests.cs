/*
 * Checks how AppOptions.TryParse turns a command line into options or into one error text. One
 * test feeds a long valid line and reads the values back, one pins the values of an empty line,
 * and a theory pairs bad lines with the exact message they must give. The tests call only the
 * static parser and share no state, so their order does not matter.
 */
using QZApplication.App;

namespace App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value" so that one call covers both forms. A value
        // with a space, such as "/tmp/qz data", is a single argument and must come back whole.
        // --editor has to be here because --project is refused without it.
        string[] args =
        {
            "--frames", "30", "--screenshot=out/last.PNG", "--data", "/tmp/qz data", "--editor",
            "--profile=iOS", "--screen", "720x1280", "--game-frames=12", "--timings", "--install", "/tmp/qz install",
            "--input", "play.input", "--frame-stats", "--project=/tmp/qz project",
        };

        // The parser's error is the assertion message, so a refused line shows its reason in the
        // test log.
        Assert.True(AppOptions.TryParse(args, out var options, out var error), error);

        Assert.Equal(30, options.Frames);
        Assert.Equal("out/last.PNG", options.ScreenshotPath);
        Assert.Equal("/tmp/qz data", options.DataFolder);
        Assert.True(options.Editor);
        Assert.False(options.Headless);
        // Given as "iOS" and returned in lower case, while "out/last.PNG" keeps its capitals: the
        // check for the .png ending ignores case but the path is not changed.
        Assert.Equal("ios", options.Profile);
        Assert.Equal((720, 1280), options.Screen);
        Assert.Equal(12, options.GameFrames);
        Assert.True(options.Timings);
        Assert.Equal("/tmp/qz install", options.InstallFolder);
        Assert.Equal("play.input", options.InputScript);
        Assert.True(options.FrameStats);
        Assert.Equal("/tmp/qz project", options.ProjectFolder);
    }

    [Fact]
    public void No_arguments_run_the_window_until_it_closes_as_the_android_player()
    {
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out var options, out _));

        // Zero means no frame limit. It cannot come from the command line, since "--frames 0" is
        // refused.
        Assert.Equal(0, options.Frames);
        Assert.False(options.Headless);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.Screen);
        Assert.Equal("android", options.Profile);
    }

    /// <summary>
    /// Each row gives the expected message first, and params gathers the rest as the command line.
    /// The number rows cover zero, a negative, exponent form and a value too large for an int. For
    /// --screen, 0x100 breaks the lower bound of 1 and 100x20000 the upper bound of 16384.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unexpected argument 'scene1'", "scene1")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, not '1e3'", "--frames", "1e3")]
    [InlineData("--frames needs a positive whole number, not '99999999999'", "--frames", "99999999999")]
    [InlineData("option --frames is given more than once", "--frames", "2", "--frames=3")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs a path ending in .png, not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs the window and cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--data needs a folder path", "--data=")]
    [InlineData("--install needs a folder path", "--install=")]
    [InlineData("--game-frames needs a positive whole number, not '0'", "--game-frames", "0")]
    [InlineData("option --timings takes no value", "--timings=1")]
    [InlineData("option --frame-stats takes no value", "--frame-stats=1")]
    [InlineData("--input needs a file path", "--input=")]
    [InlineData("--project needs a folder path", "--editor", "--project=")]
    [InlineData("--project names the project of an editor run and needs --editor", "--project", "/tmp/game")]
    [InlineData("unknown profile 'symbian' (android, ios, windows, macos)", "--profile", "symbian")]
    [InlineData("--screen needs WIDTHxHEIGHT in pixels (1 to 16384), not '1080'", "--screen", "1080")]
    [InlineData("--screen needs WIDTHxHEIGHT in pixels (1 to 16384), not '0x100'", "--screen", "0x100")]
    [InlineData("--screen needs WIDTHxHEIGHT in pixels (1 to 16384), not '100x20000'", "--screen", "100x20000")]
    [InlineData("--screen needs WIDTHxHEIGHT in pixels (1 to 16384), not '-5x100'", "--screen=-5x100")]
    public void Bad_arguments_are_refused_with_the_reason(string expected, params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        // Compares the whole text, so rewording a message in the parser means changing its row
        // too.
        Assert.Equal(expected, error);
    }
}
