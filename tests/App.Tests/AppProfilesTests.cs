/*
 * Checks how AppProfiles.Create turns parsed options and three base folders into a
 * PlatformProfile. The tests go through ProfileFor, which passes fixed folders for the executable,
 * the project and the user's data, so each expected path can be worked out from those constants.
 */
using Platform.Engine;
using QZApplication.App;

namespace App.Tests;

public class AppProfilesTests
{
    /// <summary>
    /// Uses the real parser, so a refused line fails here with its reason before a profile is made.
    /// </summary>
    private static PlatformProfile ProfileFor(params string[] args)
    {
        Assert.True(AppOptions.TryParse(args, out var options, out var error), error);
        return AppProfiles.Create(options, "/opt/qz/bin", "/src/qz/samples/Game", "/home/p/.local/share/QZShell");
    }

    /// <summary>
    /// The first row has no arguments and so tests the default. "windows" gives WindowsPlayer or
    /// WindowsEditor depending on --editor, but the bundle folder stays "Windows".
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IOS, "iOS", "--profile", "ios")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows", "--profile", "windows")]
    [InlineData(RuntimePlatform.MacPlayer, "MacOS", "--profile", "macos")]
    [InlineData(RuntimePlatform.WindowsEditor, "Windows", "--editor", "--profile", "windows")]
    [InlineData(RuntimePlatform.MacEditor, "MacOS", "--editor", "--profile", "macos")]
    public void Each_profile_claims_its_platform_and_bundle_folder(RuntimePlatform platform, string buildPlatform, params string[] args)
    {
        var profile = ProfileFor(args);

        Assert.Equal(platform, profile.Platform);
        Assert.Equal(buildPlatform, profile.BuildPlatformName);
        Assert.Equal(args.Contains("--editor"), profile.IsEditor);
    }

    [Fact]
    public void The_default_is_an_android_player_reading_the_app_package_next_to_the_executable()
    {
        var profile = ProfileFor();

        Assert.Equal("/opt/qz/bin/app-package.zip", profile.AppPackagePath);
        Assert.Equal("jar:file:///opt/qz/bin/app-package.zip!/assets", profile.StreamingAssetsPath);
        Assert.StartsWith("/home/p/.local/share/QZShell/", profile.PersistentDataPath);
    }

    [Fact]
    public void An_android_editor_works_on_the_project_for_the_android_target()
    {
        var profile = ProfileFor("--editor");

        Assert.True(profile.IsEditor);
        // An Android editor does not report Android as its platform. Outside Windows, Linux
        // included, it must be MacEditor; on Windows the value is not checked here.
        if (!OperatingSystem.IsWindows()) Assert.Equal(RuntimePlatform.MacEditor, profile.Platform);
        Assert.Equal("Android", profile.BuildPlatformName);
        Assert.Equal("/src/qz/samples/Game/Assets", profile.DataPath);
    }

    [Fact]
    public void The_data_option_moves_only_the_persistent_folder()
    {
        var plain = ProfileFor();
        var moved = ProfileFor("--data", "/tmp/qz-data/");

        // The trailing slash of "/tmp/qz-data/" must be dropped.
        Assert.Equal("/tmp/qz-data", moved.PersistentDataPath);
        Assert.Equal(plain.TemporaryCachePath, moved.TemporaryCachePath);
        Assert.Equal(plain.StreamingAssetsPath, moved.StreamingAssetsPath);
    }
}
