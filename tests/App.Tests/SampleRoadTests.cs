using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using QZShell.Tests;

namespace App.Tests;

/// <summary>
/// The App as the README runs it, on the sample game built as its build makes it (<see cref="TestInstall"/>, on a
/// port of its own): a fresh data folder, the local backend in the App's process, a real hot update from the app package's 1.0.0 to the CDN's 1.0.1, the restart, the game
/// code loaded from the bundles and the game's first window on the screen; then a second run on the same folder.
/// </summary>
[Collection(AppRunsCollection.Name)]
public sealed partial class SampleRoadTests : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    // The start-up stamps of one run: the start, the update check, its finish, the restart's check and finish,
    // then the game entry with the code loading in between.
    private static readonly string[] s_updateRun =
    [
        "Setting Up", "Setting Up End", "Main onStart", "Begin CheckUpdate", "End CheckUpdate", "Main FinishHotUpdate",
        "Begin CheckUpdate", "End CheckUpdate", "Main FinishHotUpdate", "Before Init QZCodeLoader", "End Init QZCodeLoader",
        "After SetUp Service", "After Engine Services", "After Game Services", "Main GameEnter",
    ];

    private static readonly string[] s_quietRun =
    [
        "Setting Up", "Setting Up End", "Main onStart", "Begin CheckUpdate", "End CheckUpdate", "Main FinishHotUpdate",
        "Before Init QZCodeLoader", "End Init QZCodeLoader", "After SetUp Service", "After Engine Services", "After Game Services", "Main GameEnter",
    ];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("qz-app-road-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Data => Path.Combine(_folder.FullName, "data");

    [WindowFact]
    public async Task A_first_run_updates_restarts_and_enters_the_game_window_and_a_second_run_enters_at_once()
    {
        var display = VirtualDisplay.Acquire();
        var shot = Path.Combine(_folder.FullName, "game.png");

        var first = await AppProcess.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = display }, s_limit,
            "--game-frames", "20", "--screenshot", shot, "--data", Data);

        Assert.True(first.ExitCode == 0, "exit " + first.ExitCode + ": " + first.Error);
        Assert.Equal(s_updateRun, LoadingSteps(first.Error));
        Assert.Contains("AfterGameReStart Begin", first.Output);
        Assert.Single(Regex.Matches(first.Output, @"LoadHotupdateAssemblies:QZGame\.Runtime\.Booststrap\."));
        Assert.Contains("SampleFirstWindow: opened MainWindow", first.Output);
        // Every bundle asset the road asks for is there.
        Assert.DoesNotContain("Bundle Info Null Path", first.Output + first.Error, StringComparison.Ordinal);

        var requests = RequestLog();
        Assert.Equal(["version=1.0.0 pkg=1.0.0", "version=1.0.1 pkg=1.0.0"], GateChecks(requests).Take(2));
        var cdn = CdnPaths(requests);
        Assert.Equal("1.0/Bundles/Android/version_list.1.0.1", cdn[0]);
        Assert.Contains("1.0/Bundles/Android/version_list.1.0.1.sig", cdn);
        Assert.Contains(cdn, p => Regex.IsMatch(p, @"^1\.0/Bundles/Android/\d+\.\d+$"));
        Assert.Equal("1.0.1", (await File.ReadAllTextAsync(Path.Combine(Data, "version.txt"))).Trim());

        AssertGameWindow(shot);

        var second = await AppProcess.RunAsync(new Dictionary<string, string?>(), s_limit, "--headless", "--game-frames", "5", "--data", Data);

        Assert.True(second.ExitCode == 0, "exit " + second.ExitCode + ": " + second.Error);
        Assert.Equal(s_quietRun, LoadingSteps(second.Error));
        Assert.Equal("version=1.0.1 pkg=1.0.0", GateChecks(RequestLog()).First());
        Assert.Empty(CdnPaths(RequestLog()));
    }

    [Fact]
    public async Task A_loopback_port_taken_by_another_program_ends_the_run_with_its_reason_and_exit_1()
    {
        using var taken = new TcpListener(IPAddress.Loopback, TestInstall.Port);
        taken.Start();

        var result = await AppProcess.RunAsync(new Dictionary<string, string?>(), s_limit, "--headless", "--frames", "5", "--data", Data);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("port " + TestInstall.Port + " on 127.0.0.1", result.Error);
        Assert.Contains("is taken by another program or by a local backend serving other files", result.Error);
    }

    // The window fills the phone screen at twice its design size: the title centred at the top, the button near the bottom.
    private static void AssertGameWindow(string path)
    {
        var pixels = new ScreenshotPixels(path);
        Assert.Equal((1080, 1920), (pixels.Width, pixels.Height));

        // The button's face (#3070C0) at its corners, clear of its title.
        foreach (var (x, y) in new[] { (390, 1770), (690, 1770), (390, 1846), (690, 1846) })
            Assert.True(ScreenshotPixels.Near(pixels[x, y], ScreenshotPixels.ButtonFace), $"button at ({x}, {y}) is {pixels[x, y]}");

        // The title's light glyphs over the dark sky of the world view, in its box at the top; none beside it.
        int Light(int left, int right)
        {
            var light = 0;
            for (var y = 40; y < 136; y += 2)
            {
                for (var x = left; x < right; x += 2)
                {
                    var (r, g, b) = pixels[x, y];
                    if (r + g + b > 600) light++;
                }
            }
            return light;
        }

        Assert.True(Light(340, 740) > 100, "the title holds " + Light(340, 740) + " light samples");
        Assert.Equal(0, Light(40, 300));
    }

    private string RequestLog() => File.ReadAllText(Path.Combine(Data, "local-backend-requests.log"));

    private static string[] GateChecks(string log) =>
        log.Split('\n').Where(l => l.StartsWith("gate /auth/checkupdate ", StringComparison.Ordinal)).Select(l => l["gate /auth/checkupdate ".Length..]).ToArray();

    private static string[] CdnPaths(string log) =>
        log.Split('\n').Where(l => l.StartsWith("cdn ", StringComparison.Ordinal)).Select(l => l[4..l.IndexOf(" range=", StringComparison.Ordinal)]).ToArray();

    // The steps up to the game entry (the background check that follows it is left out).
    private static string[] LoadingSteps(string error)
    {
        var steps = new List<string>();
        foreach (Match match in StepPattern().Matches(error))
        {
            steps.Add(match.Groups[1].Value);
            if (match.Groups[1].Value == "Main GameEnter") break;
        }
        return [.. steps];
    }

    [GeneratedRegex(@"LoadingStep (.+?) Stamp:")]
    private static partial Regex StepPattern();
}
