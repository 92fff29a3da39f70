/*
 * Pins how asset paths become bundle names and asset names under packing rules. Many tests install
 * rules with PackingRuleFixture.Use and then call BundleDataUtil, which picks the rule for a path
 * and caches the name; others build a BundleDataSetting and call it directly, without a rule
 * table. The last group lets BundleDataItemInfo load the rules itself, from bundles through the
 * LoadBundle hook or from project files, depending on GlobalUtils.SimulateBundle. Rules, hook and
 * switches are static, so a test sets them before its first lookup.
 */
using QZEngine.Runtime.Tests.TestSupport;
using System.Globalization;
using Platform.Engine;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class BundleNamingTests : IDisposable
{
    /// <summary>
    /// The rule folder carries the resources prefix, while the paths looked up in the tests leave
    /// it out.
    /// </summary>
    private const string Atlas = "Assets/BundleResources/ui/atlas";
    private readonly PackingRuleFixture _rules = new();

    public void Dispose() => _rules.Dispose();

    /// <summary>
    /// Builds the expected name straight from WyHash64, without going through BundleDataUtil. The
    /// invariant culture keeps the digits independent of the machine.
    /// </summary>
    private static string Hash(string text) => WyHash.WyHash64.ComputeHash64(text).ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(BundlePackStrategy.SubDirOrFile, "ui/atlas/common/btn.png", "ui_atlas_common@1")]
    [InlineData(BundlePackStrategy.SubDirOrFile, "ui/atlas/common/x/y.png", "ui_atlas_common@1")]
    [InlineData(BundlePackStrategy.SubDirOrFile, "ui/atlas/btn.png", "ui_atlas_@1")]
    [InlineData(BundlePackStrategy.Dir, "ui/atlas/common/btn.png", "ui_atlas_common@1")]
    [InlineData(BundlePackStrategy.Dir, "ui/atlas/btn.png", "ui_atlas@1")]
    [InlineData(BundlePackStrategy.File, "ui/atlas/btn.png", "ui_atlas_btn@2")]
    [InlineData(BundlePackStrategy.File, "ui/atlas/btn", "ui_atlas_btn@2")]
    [InlineData(BundlePackStrategy.SingleDir, "ui/atlas/common/btn.png", "ui_atlas@1")]
    [InlineData(BundlePackStrategy.NoBundle, "ui/atlas/common/btn.png", "default@1")]
    [InlineData(BundlePackStrategy.NoBundle, "ui/atlas/x", "default@1")]
    public void Names_follow_the_rule_strategy(BundlePackStrategy strategy, string path, string expected)
    {
        _rules.Use(PackingRuleFixture.Rule(Atlas, (int)strategy));
        Assert.Equal(expected, BundleDataUtil.GetBundleName(path));
    }

    [Theory]
    [InlineData(BundlePackStrategy.SubDirOrFile, "ui/atlas/common/btn.png", "ui_atlas_common@1")]
    [InlineData(BundlePackStrategy.File, "ui/atlas/btn.png", "ui_atlas_btn@2")]
    [InlineData(BundlePackStrategy.NoBundle, "ui/atlas/a.png", "default@1")]
    public void Hashed_names_are_the_decimal_wyhash_of_the_plain_name(BundlePackStrategy strategy, string path, string plain)
    {
        _rules.Use(PackingRuleFixture.Rule(Atlas, (int)strategy, hashPath: true));
        Assert.Equal(Hash(plain), BundleDataUtil.GetBundleName(path));
    }

    [Fact]
    public void Hash_text_is_pinned_for_the_rule_bundles()
    {
        // Built bundle files carry these names; a change here breaks every build already shipped.
        Assert.Equal(Hash("confbundle@1"), BundleDataUtil.GetMD5Path("confbundle@1"));
        // Digits only, with no sign and no leading zero: the name is an unsigned decimal number,
        // not hexadecimal text.
        Assert.Matches("^[1-9][0-9]*$", BundleDataUtil.GetMD5Path("confbundle@1"));
        Assert.NotEqual(BundleDataUtil.GetMD5Path("confbundle@1"), BundleDataUtil.GetMD5Path("confbundleres@1"));
    }

    [Fact]
    public void Dynamic_prefix_stays_in_front_of_the_hashed_name()
    {
        _rules.Use(PackingRuleFixture.Rule("Assets/BundleResources/DynamicRes/heroes", (int)BundlePackStrategy.Dir, hashPath: true));
        // Only "heroes@1" is hashed; the folder prefix is kept readable and put in front.
        Assert.Equal("dynamicres/" + Hash("heroes@1"), BundleDataUtil.GetBundleName("dynamicres/heroes/a.png"));
        // Another file in the same folder, written in mixed case, must reach the same bundle.
        Assert.Equal("dynamicres/" + Hash("heroes@1"), BundleDataUtil.GetBundleName("DynamicRes/Heroes/B.png"));
    }

    [Fact]
    public void Name_strip_that_removes_the_dynamic_prefix_gives_a_plain_name()
    {
        // The pattern has to match while the slash after dynamicres is still there, and the prefix
        // must not be put back afterwards.
        _rules.Use(PackingRuleFixture.Rule("Assets/BundleResources/DynamicRes/heroes", (int)BundlePackStrategy.Dir, nameStrip: "^dynamicres/"));
        Assert.Equal("heroes@1", BundleDataUtil.GetBundleName("dynamicres/heroes/a.png"));
    }

    [Fact]
    public void Upper_case_path_shares_the_cached_lower_case_name()
    {
        _rules.Use(PackingRuleFixture.Rule(Atlas, (int)BundlePackStrategy.Dir, hashPath: true));
        var lower = BundleDataUtil.GetBundleName("ui/atlas/common/btn.png");
        Assert.Equal(lower, BundleDataUtil.GetBundleName("UI/Atlas/Common/BTN.png"));
        // Asking to skip the hash has no effect here, because the hashed name was cached by the
        // first call and is returned as it stands.
        Assert.Equal(lower, BundleDataUtil.GetBundleName("ui/atlas/common/btn.png", skipMd5: true));
    }

    [Fact]
    public void Skip_md5_gives_the_plain_name_when_nothing_is_cached()
    {
        _rules.Use(PackingRuleFixture.Rule(Atlas, (int)BundlePackStrategy.Dir, hashPath: true));
        // Has to run before the plain call: once the hashed name is cached, it would come back
        // instead. The hashed result on the next line also shows that this call did not leave the
        // plain name in the cache.
        Assert.Equal("ui_atlas_common@1", BundleDataUtil.GetBundleName("ui/atlas/common/btn.png", false, true, false));
        Assert.Equal(Hash("ui_atlas_common@1"), BundleDataUtil.GetBundleName("ui/atlas/common/btn.png"));
    }

    [Theory]
    [InlineData("ui/atlas/a.png", "ui_atlas@1")]
    [InlineData("ui/atlasx/a.png", "ui_atlasx@1")]
    [InlineData("ui/b.png", "ui@1")]
    public void Most_specific_rule_wins_and_needs_the_slash(string path, string expected)
    {
        // The broad rule is listed first, so the atlas rule can win only by being more specific,
        // not by its position.
        _rules.Use(
            PackingRuleFixture.Rule("Assets/BundleResources/ui", (int)BundlePackStrategy.Dir),
            PackingRuleFixture.Rule(Atlas, (int)BundlePackStrategy.SingleDir));
        Assert.Equal(expected, BundleDataUtil.GetBundleName(path));
        // "ui/atlasx" starts with the text "ui/atlas" but has no slash after it, so it falls to
        // the ui rule, the very object that serves ui/b.png.
        Assert.Same(BundleDataUtil.GetBundlePackStrategy("ui/atlasx/a.png"), BundleDataUtil.GetBundlePackStrategy("ui/b.png"));
    }

    [Theory]
    [InlineData("Assets/BundleResources/ui/atlas")]
    [InlineData("ui/atlas")]
    [InlineData("/ui/atlas")]
    [InlineData("Assets/BundleResources/UI/Atlas")]
    public void Rule_folder_matches_with_or_without_the_resources_prefix(string dir)
    {
        // SingleDir names the bundle after the rule folder, so the four spellings give one name
        // only if prefix, leading slash and case are evened out.
        _rules.Use(PackingRuleFixture.Rule(dir, (int)BundlePackStrategy.SingleDir));
        Assert.Equal("ui_atlas@1", BundleDataUtil.GetBundleName("ui/atlas/common/x.png"));
    }

    [Theory]
    [InlineData("a/b/c.png", "a_b@1")]
    [InlineData("A/B C/d", "a_b_c@1")]
    [InlineData("readme", "default@1")]
    public void Paths_no_rule_covers_take_their_folder_or_the_default_bundle(string path, string expected)
    {
        // Installs an empty rule set. The folder then gives the name, in lower case with slashes
        // and spaces as underscores, so "A/B C/d" becomes a_b_c; "readme" has no folder and goes
        // to default.
        _rules.Use();
        Assert.Equal(expected, BundleDataUtil.GetBundleName(path));
    }

    /// <summary>
    /// The cut ignores folders: in "a.b/c" the last dot lies in the folder name, which leaves "a".
    /// A dot at the very start does not count, or ".hidden" would end up empty.
    /// </summary>
    [Theory]
    [InlineData("a.b/c", "a")]
    [InlineData(".hidden", ".hidden")]
    [InlineData("x/y.png", "x/y")]
    public void File_strategy_cuts_at_the_last_dot(string path, string expected)
    {
        var setting = new BundleDataSetting { Strategy = (int)BundlePackStrategy.File };
        Assert.Equal(expected, setting.GetBundleDir(path));
    }

    [Fact]
    public void Empty_bundle_directory_gives_no_name_and_a_console_error()
    {
        var setting = new BundleDataSetting { Strategy = (int)BundlePackStrategy.File };
        using var capture = Debug.BeginCapture();
        // The empty path yields an empty directory, which is reported and answered with an empty
        // string, not an exception.
        Assert.Equal(string.Empty, setting.GetBundleName(string.Empty, false));
        Assert.Contains(capture.Messages, m => m.Message == "bundleName == null! path: ");
    }

    /// <summary>
    /// Nested repetition such as (a+)+$ takes exponential time in a backtracking matcher when a
    /// long run of a's ends in another character. The first row is such a run: nothing matches and
    /// the name stays whole. In the second the run ends the folder name, so "yaaaa" shrinks to "y".
    /// </summary>
    [Theory]
    [InlineData("(a+)+$", "x/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!/f.png", "x_aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!@1")]
    [InlineData("(a+)+$", "x/yaaaa/f.png", "x_y@1")]
    [InlineData("_v[0-9]+", "ui/main_v12/f.png", "ui_main@1")]
    [InlineData("(\\w)\\1", "ui/aabc/f.png", "ui_bc@1")]
    public void Name_strip_patterns_run_in_bounded_time(string pattern, string path, string expected)
    {
        var setting = new BundleDataSetting { Strategy = (int)BundlePackStrategy.Dir, SingleNameStrip = pattern };
        Assert.Equal(expected, setting.GetBundleName(path, false));
    }

    [Theory]
    [InlineData("(", "is not a valid regular expression")]
    [InlineData("[a-", "is not a valid regular expression")]
    [InlineData("(a+)+\\1$", "ran out of time")]
    public void A_name_strip_pattern_that_is_invalid_or_runs_out_of_time_fails_its_rule_with_a_console_error(string pattern, string error)
    {
        var setting = new BundleDataSetting { Strategy = (int)BundlePackStrategy.Dir, SingleNameStrip = pattern };
        using var capture = Debug.BeginCapture();

        // A failing pattern costs the rule its name, not the caller an exception: the result is
        // empty and the reason goes to the console. The long run of a's before the "!" is what
        // drives the back-reference pattern into the time limit.
        Assert.Equal(string.Empty, setting.GetBundleName("x/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!/f.png", false));
        Assert.Contains(capture.Messages, m => m.Type == LogType.Error && m.Message.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Asset_name_follows_the_addressing_strategy()
    {
        _rules.Use(
            PackingRuleFixture.Rule(Atlas, (int)BundlePackStrategy.Dir, addressing: 1),
            PackingRuleFixture.Rule("Assets/BundleResources/ui", (int)BundlePackStrategy.Dir));
        // With addressing 1 the name is the bare file name without extension; the ui rule below
        // keeps the whole path. Both are lower-cased.
        Assert.Equal("btn", BundleDataUtil.GetAssetName("UI/atlas/common/Btn.png"));
        Assert.Equal("ui/icons/star", BundleDataUtil.GetAssetName("ui/Icons/Star"));
    }

    [Fact]
    public void Rule_bundles_are_found_by_hash_even_when_no_rule_hashes()
    {
        // Makes the rules come from bundles, so that GetConf asks the LoadBundle hook for them.
        GlobalUtils.SimulateBundle = true;
        var asked = new List<string>();
        BundleDataItemInfo.LoadBundle = (name, _) =>
        {
            asked.Add(name);
            return null;
        };
        using var capture = Debug.BeginCapture();
        Assert.Empty(BundleDataItemInfo.GetConf());
        // The rule bundles are requested under hashed names, since no rule is available yet to say
        // whether names are hashed. Each null answer logs one error, and lookups afterwards fall
        // back to the folder name.
        Assert.Equal([Hash("confbundle@1"), Hash("confbundleres@1")], asked);
        Assert.Equal(2, capture.Messages.Count(m => m.Message == "Conf Load Failed!"));
        Assert.Equal("a_b@1", BundleDataUtil.GetBundleName("a/b/c"));
    }

    [Fact]
    public void Lookup_before_the_hook_is_installed_throws_instead_of_caching_no_rules()
    {
        GlobalUtils.SimulateBundle = true;
        Assert.Throws<InvalidOperationException>(() => BundleDataUtil.GetBundleName("ui/a"));
        // Still null after the exception, so the failed attempt has not been stored as an empty
        // rule set.
        Assert.Null(BundleDataItemInfo.BundleItems);
    }

    [Fact]
    public void Project_rule_files_are_read_when_bundles_are_simulated()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Assets/BundleResources/ConfBundle"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "Assets/BundleResources/ConfBundleRes"));
        File.WriteAllText(Path.Combine(folder.Path, BundleDataItemInfo.ConfPath), "[" + PackingRuleFixture.Rule("ui", 0) + "]");
        File.WriteAllText(Path.Combine(folder.Path, BundleDataItemInfo.ConfResPath), "[" + PackingRuleFixture.Rule("ui/atlas", 2) + "]");
        // Switches loading to the JSON files under ProjectRoot; both must be set before GetConf
        // first reads the rules.
        GlobalUtils.SimulateBundle = false;
        EngineIOUtils.ProjectRoot = folder.Path;
        // The two files are merged with the deeper folder first, although the ui rule comes from
        // the file listed first. That order lets ui/atlas/a reach its own rule and not the broader
        // one.
        Assert.Equal(["ui/atlas", "ui"], BundleDataItemInfo.GetConf().Select(r => r.Dir));
        Assert.Equal("ui_atlas_a@2", BundleDataUtil.GetBundleName("ui/atlas/a"));
        Assert.Equal("ui@1", BundleDataUtil.GetBundleName("ui/x/a"));
    }

    [Fact]
    public void Editor_rebuilds_the_rule_array_on_every_call_device_keeps_it()
    {
        _rules.Use(PackingRuleFixture.Rule("ui", 1));
        Assert.Same(BundleDataConfig.Packs(), BundleDataConfig.Packs());
        // Only the platform changes in the profile; the installed rule stays, so the different
        // array comes from running as an editor.
        Application.Configure(Application.Profile with { Platform = RuntimePlatform.WindowsEditor });
        Assert.True(Application.IsEditor);
        Assert.NotSame(BundleDataConfig.Packs(), BundleDataConfig.Packs());
    }
}
