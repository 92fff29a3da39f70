using QZShell.Tests;

namespace App.Tests;

/// <summary>The sample's window stack in the App's window, clicked through with scripted input.</summary>
public sealed partial class SampleRoadTests
{
    private static readonly string s_windowScript = Path.Combine(AppContext.BaseDirectory, "Scripts", "window-stack.input");

    [WindowFact]
    public async Task The_detail_window_opens_from_its_button_the_back_key_closes_it_and_the_info_popup_shows_over_the_first_window()
    {
        var display = VirtualDisplay.Acquire();
        var shot = Path.Combine(_folder.FullName, "stack.png");

        var run = await AppProcess.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = display }, s_limit,
            "--game-frames", "130", "--input", s_windowScript, "--screenshot", shot, "--data", Data);

        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error);
        var opened = run.Output.IndexOf("UIManager.Open Sample, DetailWindow", StringComparison.Ordinal);
        Assert.True(opened > run.Output.IndexOf("UIManager.Open Sample, MainWindow", StringComparison.Ordinal), run.Output);
        // The back key closes the top window through the stack's escape path.
        Assert.True(run.Output.IndexOf("UIManager.Close ", opened, StringComparison.Ordinal) > opened, run.Output);

        var pixels = new ScreenshotPixels(shot);

        // The popup's light panel above the info button, and the first window's button row beside it (the detail
        // window, had it stayed, would cover both with its backdrop).
        var popup = pixels[356, 1700];
        Assert.True(popup.R > 200 && popup.G > 200 && popup.B > 200, "the popup's panel is " + popup);
        var face = pixels[400, 1840];
        Assert.True(ScreenshotPixels.Near(face, ScreenshotPixels.ButtonFace), "the button's face is " + face);
    }
}
