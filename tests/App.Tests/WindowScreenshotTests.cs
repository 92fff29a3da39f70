/*
 * Starts the App as its own process on a virtual display and checks what a window run leaves
 * behind: the exit code, the output text and the screenshot file. Each test makes a temporary
 * folder, passes paths below it on the command line and deletes it in a finally block, so a failed
 * assertion does not leave it on disk. Two of the tests provoke a failure by putting a plain file
 * where the App needs a folder.
 */
using Platform.Raylib;
using Platform.Rendering;
using QZShell.Tests;
using StbImageSharp;

namespace App.Tests;

[Collection(AppRunsCollection.Name)]
public class WindowScreenshotTests
{
    [WindowFact]
    public async Task The_first_frame_leaves_a_screenshot_of_the_phone_screen_at_its_own_resolution_in_the_clear_colour()
    {
        var display = VirtualDisplay.Acquire();
        var folder = Directory.CreateTempSubdirectory("qz-app-shot-");
        try
        {
            // The folder "nested" does not exist yet, so the test passes only if the run makes the
            // missing parent of the screenshot path.
            var path = Path.Combine(folder.FullName, "nested", "last.png");
            // The first frame is drawn before the start-up loads the first scene.
            var result = await AppProcess.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = display },
                "--frames", "1", "--screenshot", path, "--data", Path.Combine(folder.FullName, "data"));

            // The exit code comes first, so a run that failed reports its own error text instead
            // of a missing file.
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
            Assert.True(File.Exists(path), "no screenshot at " + path);
            var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(path), ColorComponents.RedGreenBlueAlpha);

            // The phone's pixels, not the window scaled to fit the display.
            Assert.Equal((1080, 1920), (image.Width, image.Height));

            var clear = FrameRenderers.DefaultClearColor;
            var data = image.Data;
            for (var i = 0; i < data.Length; i += 4)
            {
                // The comparison has no tolerance and alpha must be 255, so a single blended or
                // drawn-over pixel fails the test.
                if (data[i] != clear.R || data[i + 1] != clear.G || data[i + 2] != clear.B || data[i + 3] != 255)
                {
                    // Four bytes make one pixel and rows follow each other without gaps: at width
                    // 1080, byte 4324 is pixel 1081, which is (1, 1).
                    var pixel = i / 4;
                    Assert.Fail($"pixel ({pixel % image.Width}, {pixel / image.Width}) is {data[i]},{data[i + 1]},{data[i + 2]},{data[i + 3]}, not the clear colour {clear}");
                }
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public async Task A_data_folder_that_cannot_be_made_ends_a_window_run_clearly_after_the_window_opened()
    {
        var display = VirtualDisplay.Acquire();
        var folder = Directory.CreateTempSubdirectory("qz-app-data-");
        try
        {
            // A file stands at "taken", so the folder "taken/files" cannot be made below it,
            // whatever rights the test's user has.
            var file = Path.Combine(folder.FullName, "taken");
            await File.WriteAllTextAsync(file, "not a folder");
            var result = await AppProcess.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = display },
                "--frames", "1", "--data", Path.Combine(file, "files"));

            Assert.Equal(1, result.ExitCode);
            Assert.Contains("cannot use the data folder", result.Error);
            // This text comes from the .NET runtime when an exception escapes, so its absence
            // shows that the App reported the failure itself.
            Assert.DoesNotContain("Unhandled exception", result.Error);
            Assert.DoesNotContain("QZShell ", result.Output);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public async Task Sigterm_closes_an_endless_window_run_with_exit_0_and_keeps_its_last_picture()
    {
        var display = VirtualDisplay.Acquire();
        var folder = Directory.CreateTempSubdirectory("qz-app-term-");
        try
        {
            var path = Path.Combine(folder.FullName, "last.png");
            // No "--frames" limit is given, so the signal has to end the run. The screen size
            // differs from the 1080x1920 expected of the default run, so the size check below also
            // shows that "--screen" reached the picture.
            var result = await AppProcess.RunUntilTerminatedAsync(new Dictionary<string, string?> { ["DISPLAY"] = display },
                "--screenshot", path, "--screen", "360x640", "--data", Path.Combine(folder.FullName, "data"));

            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
            var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((360, 640), (image.Width, image.Height));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public async Task A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var display = VirtualDisplay.Acquire();
        var folder = Directory.CreateTempSubdirectory("qz-app-shot-");
        try
        {
            var file = Path.Combine(folder.FullName, "taken");
            await File.WriteAllTextAsync(file, "not a folder");

            // The data folder is usable here and only the screenshot path is blocked, which ties
            // exit 1 to the screenshot.
            var result = await AppProcess.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = display },
                "--frames", "1", "--screenshot", Path.Combine(file, "last.png"), "--data", Path.Combine(folder.FullName, "data"));

            Assert.Equal(1, result.ExitCode);
            Assert.Contains("cannot write the screenshot", result.Error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
