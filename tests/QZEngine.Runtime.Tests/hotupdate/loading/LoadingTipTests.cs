/*
 * Checks which language a loading tip comes in, that the table is complete, and how the JSON
 * reader treats odd input. The language tests go through GetTip with a system language and an
 * optional saved choice, while the last test calls the reader directly. The table is static and
 * filled on use, so a test that reads it must ask for a tip first.
 */
using Platform.Engine;
using QZEngine.Runtime.Services;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate.Loading;

public sealed class LoadingTipTests : LoadingFixture
{
    /// <summary>
    /// A saved "en" beats a Chinese system, and without a saved choice a German system gets
    /// English. An unknown or empty id is answered with itself.
    /// </summary>
    [Theory]
    [InlineData("", "English", "check_version", "Checking for updates...")]
    [InlineData("cn", "English", "check_version", "正在检查版本...")]
    [InlineData("en", "ChineseSimplified", "update_retry", "Retry")]
    [InlineData("fr", "ChineseTraditional", "init_game", "正在进入游戏")]
    [InlineData("", "German", "init_game", "Entering the game...")]
    [InlineData("", "English", "no_such_tip", "no_such_tip")]
    [InlineData("cn", "English", "", "")]
    public void A_tip_comes_in_the_chosen_or_system_language_and_an_unknown_id_comes_back_unchanged(string chosen, string system, string id, string expected)
    {
        Application.Configure(Application.Profile with { SystemLanguage = system });
        StartServices();
        if (chosen.Length > 0) QZServices.GetRequired<IDeviceService>().SetPlayerData(IDeviceServiceExt.LanguageKey, chosen);

        Assert.Equal(expected, LoadingTip.GetTip(id));
    }

    [Fact]
    public void Every_tip_the_update_and_the_bootstrap_show_has_a_text_in_both_languages()
    {
        string[] ids = ["check_version", "start_hotupdate", "save_version", "init_game", "update_retry", "update_contactGM", "updating",
            "UPDATE_NOTICE_DESC", "UPDATE_JUMP_SHOP_BUTTON", "privacy_policy", "update_rebootgame", "update_rebootgame2",
            "download_versionlist", "gen_versionlist", "download_files"];
        // The result is dropped; the call is there to load the table that the loop reads.
        LoadingTip.GetTip("init_game");
        foreach (var id in ids)
        {
            // A missing id throws here, while a missing language code gives null and fails below
            // with a message naming both.
            var entry = LoadingTip.tips![id];
            foreach (var code in new[] { "cn", "en", "tw", "fr", "gr", "ru", "pt" })
                Assert.False(string.IsNullOrWhiteSpace(entry.GetValueOrDefault(code)), id + " lacks " + code);
        }
    }

    [Fact]
    public void Reading_a_table_takes_every_member_as_text_and_refuses_anything_but_an_array()
    {
        var entries = LoadingTip.ReadJson("""[ { "id": "a", "en": 12, "cn": true, "fr": null }, 3, { "en": "no id" } ]""")!;
        // The number 3 is skipped, but the object without an id still counts.
        Assert.Equal(2, entries.Count);
        Assert.Equal(["a", "12", "true", ""], [entries[0]["id"], entries[0]["en"], entries[0]["cn"], entries[0]["fr"]]);
        Assert.Null(LoadingTip.ReadJson("""{ "id": "a" }"""));
        // Text that breaks off in the middle answers null instead of throwing.
        Assert.Null(LoadingTip.ReadJson("[ { \"id\": "));
    }
}
