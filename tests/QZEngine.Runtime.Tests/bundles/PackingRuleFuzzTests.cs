/*
 * Feeds mutated rule texts through the parser and then through bundle naming, under an allocation
 * limit. A case may end in parsed rules or in PackingRuleFormatException; another exception leaves
 * the callback. Parsed rules are copied into settings and tried on a fixed set of paths.
 */
using Platform.Engine;
using QZEngine.Runtime.Bundles.Data;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class PackingRuleFuzzTests
{
    private const int Cases = 3000;
    private const long MaxAllocatedBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The seeds mix numbers written as text, absent keys and several regex shapes; (a+)+$ is a
    /// pattern known for heavy backtracking.
    /// </summary>
    private static readonly string[] s_seeds =
    {
        """[{"Dir":"Assets/BundleResources/ui","Strategy":4,"HashPath":"false","NameStrip":"_v[0-9]+","Priority":2}]""",
        """[{"Dir":"Assets/BundleResources/dynamicres/a","Strategy":2,"NameStrip":"(a+)+$","Ignore":".psd"},{"Dir":"b","Strategy":"3"}]""",
        """[{"Dir":"x","Strategy":1,"NameStrip":"(\\w)\\1","AddressingStrategy":1,"CompressionType":0},{"Dir":"y","NameStrip":"^ui/"}]""",
    };

    /// <summary>
    /// The long run of a's ending in an exclamation mark makes (a+)+$ fail late, and the empty
    /// string covers a path with no content.
    /// </summary>
    private static readonly string[] s_paths =
    {
        "Assets/BundleResources/ui/main_v12/btn.png",
        "Assets/BundleResources/dynamicres/a/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!/f.png",
        "x/aabb/c",
        "",
    };

    [Fact]
    public void Mutated_and_truncated_rule_texts_give_rules_and_names_or_a_documented_error_within_bounded_allocation()
    {
        using var console = Debug.BeginCapture();
        // Counts non-empty names, so the test cannot pass merely because all mutations were
        // rejected.
        var named = 0;

        FuzzCases.Run(FuzzCases.MutateText(s_seeds, Cases, seed: 19), json =>
        {
            List<BundleDataItemInfo.ResItem> items;
            try
            {
                items = BundleDataItemInfo.DeserializeResItems(json);
            }
            catch (PackingRuleFormatException)
            {
                // A rejected value is an accepted outcome, so this case ends without naming
                // anything.
                return;
            }

            foreach (var item in items)
            {
                var setting = new BundleDataSetting
                {
                    Dir = item.Dir,
                    Strategy = item.Strategy,
                    SingleNameStrip = item.NameStrip,
                    UsedPathHash = item.HashPath,
                };
                foreach (var path in s_paths)
                {
                    if (setting.GetBundleName(path, skipMd5: false).Length > 0) named++;
                }
            }
        }, MaxAllocatedBytes);

        Assert.True(named > 0, "no case gave a bundle name");
    }
}
