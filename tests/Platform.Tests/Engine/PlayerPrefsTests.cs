/*
 * Checks that PlayerPrefs keeps its typed values across engine restarts and profile changes, and
 * what it does with files or strings it cannot accept. The tests act through the static
 * PlayerPrefs calls, force a fresh load with RestartHost, then look at the values, the file on
 * disk and the captured console. Bad input shows up as a logged error and a default value, not as
 * an exception.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class PlayerPrefsTests : EngineFixture
{
    /// <summary>
    /// Ends on the same Profile, so the new engine reads the folder the old one wrote. Callers need
    /// not call PlayerPrefs.Save first: leaving the old engine writes pending changes.
    /// </summary>
    private void RestartHost()
    {
        EngineLoop.Shutdown();
        EngineLoop.ResetForTests();
        Application.Configure(Profile);
        EngineLoop.Initialize();
    }

    [Fact]
    public void Values_survive_a_restart_of_the_host()
    {
        PlayerPrefs.SetInt("__count", 42);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetString("__LANGUAGE__", "cn \"quoted\" 中文");
        PlayerPrefs.SetString("gone", "x");
        PlayerPrefs.DeleteKey("gone");

        RestartHost();

        Assert.Equal(42, PlayerPrefs.GetInt("__count"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal("cn \"quoted\" 中文", PlayerPrefs.GetString("__LANGUAGE__"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.True(File.Exists(Path.Combine(Profile.PersistentDataPath, PlayerPrefs.FileName)));
    }

    [Fact]
    public void Switching_profiles_saves_pending_changes_to_the_old_folder()
    {
        PlayerPrefs.SetString("UDC_UserId", "u1");
        Application.Configure(Profile with { PersistentDataPath = Path.Combine(Root, "other").Replace('\\', '/') });
        // The other folder has no such key, so a hit here would mean that values leaked from one
        // profile into the next.
        Assert.False(PlayerPrefs.HasKey("UDC_UserId"));

        Application.Configure(Profile);
        Assert.Equal("u1", PlayerPrefs.GetString("UDC_UserId"));
    }

    [Fact]
    public void A_value_of_another_type_reads_as_the_default()
    {
        PlayerPrefs.SetString("k", "text");
        // A read with the wrong type leaves the entry alone, as the next line shows, while a Set
        // with another type replaces it.
        Assert.Equal(-1, PlayerPrefs.GetInt("k", -1));
        Assert.Equal("text", PlayerPrefs.GetString("k"));
        PlayerPrefs.SetInt("k", 3);
        Assert.Equal("none", PlayerPrefs.GetString("k", "none"));
    }

    /// <summary>
    /// The cases are broken syntax, a lone surrogate in a value and in a key, an unknown type tag,
    /// a root that is not an object, and a fraction tagged as an integer. One bad entry condemns
    /// the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"a\": {\"s\": \"\\ud800\"}}")]
    [InlineData("{\"\\udc00\": {\"i\": 1}}")]
    [InlineData("{\"a\": {\"q\": 1}}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"i\": 1.5}}")]
    public void A_corrupt_file_is_reported_kept_aside_and_replaced(string content)
    {
        Directory.CreateDirectory(Profile.PersistentDataPath);
        var path = Path.Combine(Profile.PersistentDataPath, PlayerPrefs.FileName);
        File.WriteAllText(path, content);
        RestartHost();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.True(Console.Contains(LogType.Error, "is corrupt"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));

        PlayerPrefs.SetInt("a", 1);
        RestartHost();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_never_replaced()
    {
        Directory.CreateDirectory(Profile.PersistentDataPath);
        var path = Path.Combine(Profile.PersistentDataPath, PlayerPrefs.FileName);
        File.WriteAllText(path, "{\"kept\": {\"i\": 7}}");
        // Loading waits for the first access, so the restart leaves the file unread and the lock
        // below is in place when HasKey tries to open it.
        RestartHost();

        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.False(PlayerPrefs.HasKey("kept"));
            PlayerPrefs.SetInt("new", 1);
            PlayerPrefs.Save();
        }

        Assert.True(Console.Contains(LogType.Error, "could not be read"));
        Assert.True(Console.Contains(LogType.Error, "were not saved"));
        // Saving after a failed read would wipe out values that were never loaded, so the new key
        // is given up and the file stays as it was.
        Assert.Equal("{\"kept\": {\"i\": 7}}", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".corrupt"));
        RestartHost();
        Assert.Equal(7, PlayerPrefs.GetInt("kept"));
    }

    // The lone surrogate goes in as a number: the test runner's data serialization would replace it.
    [Theory]
    [InlineData("key", "a#b", 0xD800)]
    [InlineData("key", "#", 0xDC00)]
    [InlineData("#", "value", 0xD83D)]
    public void Lone_surrogates_are_refused_not_stored_altered(string keyForm, string valueForm, int surrogate)
    {
        var key = keyForm.Replace("#", ((char)surrogate).ToString());
        var value = valueForm.Replace("#", ((char)surrogate).ToString());
        PlayerPrefs.SetString(key, value);
        // A complete pair must still pass. Its first half is 0xD83D, which is refused when alone,
        // so the check has to look at pairing and not just at the code range.
        PlayerPrefs.SetString("pair", "\ud83d\ude00");
        PlayerPrefs.Save();
        RestartHost();

        Assert.False(PlayerPrefs.HasKey(key));
        Assert.Equal("\ud83d\ude00", PlayerPrefs.GetString("pair"));
        Assert.True(Console.Contains(LogType.Error, "lone surrogate"));
    }
}
