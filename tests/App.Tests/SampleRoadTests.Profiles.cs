namespace App.Tests;

/// <summary>
/// Each combination of <c>--profile</c> and <c>--editor</c> the system runs reaches the game headless: the Android
/// and iOS players through the hot update from the local backend, the editors on the project's sources (its code
/// present from the start, its resources read as files) without an update at start but with the local backend's gate
/// and game server. The Windows and macOS players are refused at once.
/// </summary>
public sealed partial class SampleRoadTests
{
    // The editor's steps: no update check before the entry, no code from the bundles.
    private static readonly string[] s_editorRun =
    [
        "Setting Up", "Setting Up End", "Main onStart", "Main FinishHotUpdate", "Before Init QZCodeLoader", "End Init QZCodeLoader",
        "After SetUp Service", "After Engine Services", "After Game Services", "Main GameEnter",
    ];

    [Theory]
    [InlineData("android", false, "Android")]
    [InlineData("ios", false, "iOS")]
    [InlineData("android", true, "Android")]
    [InlineData("ios", true, "iOS")]
    [InlineData("windows", true, "Windows")]
    [InlineData("macos", true, "MacOS")]
    public async Task Each_supported_profile_and_editor_combination_enters_the_game(string profile, bool editor, string buildPlatform)
    {
        // The login to the game server follows the entry by a few network round trips: 600 frames of the sample's
        // 60 per second leave it ten seconds, and the whole run is capped at a minute.
        string[] args = ["--headless", "--profile", profile, "--game-frames", "600", "--frames", "3600", "--data", Data];
        if (editor) args = [.. args, "--editor", "--project", TestInstall.EditorProject];

        var run = await AppProcess.RunAsync(new Dictionary<string, string?>(), s_limit, args);

        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error);
        Assert.Contains("(profile " + profile + (editor ? " editor" : " player"), run.Output);
        Assert.Contains("SampleFirstWindow: opened MainWindow", run.Output);
        Assert.Contains("SampleOnline: logged in as player 10001", run.Output);
        if (editor)
        {
            Assert.Equal(s_editorRun, LoadingSteps(run.Error));
            Assert.DoesNotContain("LoadHotupdateAssemblies:", run.Output);
            Assert.Contains("report sample_events behavior=game_login", RequestLog());
            Assert.Empty(CdnPaths(RequestLog()));
        }
        else
        {
            Assert.Equal(s_updateRun, LoadingSteps(run.Error));
            Assert.Equal(["version=1.0.0 pkg=1.0.0", "version=1.0.1 pkg=1.0.0"], GateChecks(RequestLog()).Take(2));
            Assert.Equal("1.0/Bundles/" + buildPlatform + "/version_list.1.0.1", CdnPaths(RequestLog())[0]);
            Assert.Equal("1.0.1", (await File.ReadAllTextAsync(Path.Combine(Data, "version.txt"))).Trim());
        }
    }

    [Theory]
    [InlineData("windows")]
    [InlineData("macos")]
    public async Task A_windows_or_macos_player_is_refused_at_once_naming_the_supported_combinations(string profile)
    {
        var run = await AppProcess.RunAsync(new Dictionary<string, string?>(), "--headless", "--profile", profile, "--data", Data);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--profile " + profile + " without --editor is a " + profile + " player, which the system does not run", run.Error);
        Assert.Contains("the android and ios players (--profile android, --profile ios) and the editors (--editor with --profile android, ios, windows or macos)", run.Error);
        Assert.Contains("Usage: App [options]", run.Error);
        Assert.Equal(string.Empty, run.Output);
        Assert.False(Directory.Exists(Data));
    }
}
