using System.Diagnostics;
using System.Text.RegularExpressions;
using QZShell.Tests;

namespace App.Tests;

/// <summary>
/// The whole system as a player meets it: the App's run with scripted input (a button press, a notification tap, a
/// drag and the wheel), the game server's session, the statistics at the gate, the config table and the red dot on
/// the screen; and first runs killed at seeded random moments, each followed by a run that must reach the game.
/// </summary>
public sealed partial class SampleRoadTests
{
    private static readonly string s_script = Path.Combine(AppContext.BaseDirectory, "Scripts", "whole-system.input");

    [WindowFact]
    public async Task The_scripted_player_sees_the_updated_game_online_with_its_config_statistics_notification_and_red_dot()
    {
        var display = VirtualDisplay.Acquire();
        var shot = Path.Combine(_folder.FullName, "whole.png");

        var run = await AppProcess.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = display }, s_limit,
            "--game-frames", "170", "--input", s_script, "--screenshot", shot, "--data", Data);

        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error);
        Assert.Equal(s_updateRun, LoadingSteps(run.Error));
        foreach (var line in new[]
                 {
                     "SampleConfig: item 1001 Wooden sword price 120 tags weapon,starter", "SampleConfig: item 1003 Star fragment price 900",
                     "SampleOnline: logged in as player 10001", "SampleOnline: echo answered \"hello from the sample\"",
                     "SampleOnline: push 1 \"welcome to the local game server\"", "SampleEvents: button_press 1",
                     "input: tapped notification 4301", "SampleNotifications: tapped sample-supplies",
                     "SampleGestures: panned the world by ", "SampleGestures: zoomed the world to 6.4",
                     "SampleAudio: music bgm_main playing",
                 })
        {
            Assert.Contains(line, run.Output);
        }

        var log = RequestLog();
        Assert.Equal(["version=1.0.0 pkg=1.0.0", "version=1.0.1 pkg=1.0.0"], GateChecks(log).Take(2));
        Assert.Equal("1.0/Bundles/Android/version_list.1.0.1", CdnPaths(log)[0]);
        // The game's own events, in the order the player caused them.
        Assert.Equal(["game_login", "button_press", "notification_tap"], Lines(log, "report sample_events behavior="));
        // One session: authentication, login, the echo, then heartbeats only.
        var game = Lines(log, "game ");
        Assert.Equal(["qzgame.net.AuthRequest connection=1", "qzgame.net.LoginRequest connection=1", "qzgame.net.EchoRequest connection=1"],
            game.Take(3).Select(l => l[..l.IndexOf(" packet=", StringComparison.Ordinal)]));
        Assert.All(game.Skip(3), l => Assert.StartsWith("qzgame.net.HeartBeatRequest connection=1 ", l));

        var pixels = new ScreenshotPixels(shot);

        // The red dot right of the button's top right corner (the notification tapped after the press), the button's face beside it.
        var dot = pixels[735, 1760];
        Assert.True(dot.R > 200 && dot.G < 70 && dot.B < 70, "the red dot's centre is " + dot);
        var face = pixels[400, 1840];
        Assert.True(ScreenshotPixels.Near(face, ScreenshotPixels.ButtonFace), "the button's face is " + face);
    }

    [Fact]
    public async Task A_first_run_killed_at_any_of_twenty_moments_is_followed_by_a_run_that_enters_the_game_on_the_new_version()
    {
        // Kill moments in milliseconds after the start, spread over a first run's road (start-up, update check,
        // download, restart, code loading, game entry); seeded, so a failure names a moment that can be replayed.
        var random = new Random(4343);
        var moments = Enumerable.Range(0, 20).Select(_ => random.Next(150, 3000)).ToArray();
        foreach (var (moment, index) in moments.Select((m, i) => (m, i)))
        {
            var data = Path.Combine(_folder.FullName, "kill-" + index);
            await KillAfterAsync(moment, data);

            var next = await AppProcess.RunAsync(new Dictionary<string, string?>(), s_limit, "--headless", "--game-frames", "3", "--data", data);

            var what = "after a kill at " + moment + " ms: ";
            Assert.True(next.ExitCode == 0, what + "exit " + next.ExitCode + ": " + next.Error);
            Assert.Contains("Main GameEnter", LoadingSteps(next.Error));
            Assert.Equal("1.0.1", (await File.ReadAllTextAsync(Path.Combine(data, "version.txt"))).Trim());
            // The game runs on bundles of one version: its code loaded once and its table read whole.
            Assert.Single(Regex.Matches(next.Output, @"LoadHotupdateAssemblies:QZGame\.Runtime\.Booststrap\."));
            Assert.Contains("SampleConfig: item 1003 Star fragment", next.Output);
            Assert.DoesNotContain("refused", next.Output);
        }
    }

    // Starts a first run on a fresh folder and kills it (SIGKILL, no clean-up) after the given time, or lets it end.
    private static async Task KillAfterAsync(int milliseconds, string data)
    {
        var info = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "App.dll"), "--install", TestInstall.Folder, "--headless", "--game-frames", "3", "--data", data })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(milliseconds);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    private static string[] Lines(string log, string prefix) =>
        log.Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToArray();
}
