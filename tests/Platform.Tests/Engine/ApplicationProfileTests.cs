/*
 * Checks what the application object reports for each platform profile, and how quitting and
 * built-in resources behave. The first test reads the profile the fixture has set up, an Android
 * player, and the theory replaces it through Configure before reading the same properties. The
 * remaining tests use the engine's quit flag and the resource registry directly.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class ApplicationProfileTests : EngineFixture
{
    [Fact]
    public void The_android_player_reads_in_app_files_from_inside_its_package()
    {
        // The expected paths use forward slashes on every host, so the separators of a Windows
        // test machine are replaced first.
        var package = Path.Combine(Root, "app-package.zip").Replace('\\', '/');
        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.False(Application.IsEditor);
        Assert.Equal(package, Application.DataPath);
        Assert.Equal("jar:file://" + package + "!/assets", Application.StreamingAssetsPath);
        Assert.StartsWith(Root.Replace('\\', '/'), Application.PersistentDataPath);
        Assert.Equal("Android", Application.Profile.BuildPlatformName);
    }

    /// <summary>
    /// In the two editor rows the build name is Android although the platform is the Windows or Mac
    /// editor: it names the build target, not the machine.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IOS, false, "iOS", "/app/Data/Raw")]
    [InlineData(RuntimePlatform.WindowsEditor, true, "Android", "/app/Assets/StreamingAssets")]
    [InlineData(RuntimePlatform.MacEditor, true, "Android", "/app/Assets/StreamingAssets")]
    [InlineData(RuntimePlatform.WindowsPlayer, false, "Windows", "/app/QZShell_Data/StreamingAssets")]
    [InlineData(RuntimePlatform.MacPlayer, false, "MacOS", "/app/Contents/Resources/Data/StreamingAssets")]
    public void Other_profiles_state_their_platform_and_folders(RuntimePlatform platform, bool editor, string buildName, string streamingSuffix)
    {
        Application.Configure(PlatformProfile.For(platform, Path.Combine(Root, "app"), Path.Combine(Root, "data")));
        Assert.Equal(platform, Application.Platform);
        Assert.Equal(editor, Application.IsEditor);
        Assert.Equal(buildName, Application.Profile.BuildPlatformName);
        Assert.EndsWith(streamingSuffix, Application.StreamingAssetsPath);
    }

    [Fact]
    public void Quit_asks_the_host_to_stop()
    {
        Assert.False(EngineLoop.QuitRequested);
        // Quitting only raises a flag for the host to act on; the call returns and the test goes
        // on.
        Application.Quit();
        Assert.True(EngineLoop.QuitRequested);
    }

    [Fact]
    public void Built_in_resources_load_by_name_and_type()
    {
        Resources.Register("configI18nLoadingtips", new TextAsset("configI18nLoadingtips", "[]"));
        var made = 0;
        // A factory is registered in place of an object. The asset it makes has an empty name and
        // takes the registered one when loaded.
        Resources.Register("EngineSettings", () => { made++; return new TextAsset("", "{}"); });

        Assert.Equal("[]", Resources.Load<TextAsset>("configI18nLoadingtips")!.Text);
        Assert.Equal("EngineSettings", Resources.Load<TextAsset>("EngineSettings")!.Name);
        Assert.NotNull(Resources.Load("EngineSettings"));
        // Two loads ran the factory once, so the first result is kept and reused.
        Assert.Equal(1, made);
        // The name exists but holds a text asset, so asking for another type gives null, just as
        // an unknown name does.
        Assert.Null(Resources.Load<GameObjectAsset>("configI18nLoadingtips"));
        Assert.Null(Resources.Load("missing"));
    }

    private sealed class GameObjectAsset : DataAsset;
}
