/*
 * Gives packing rule tests a known starting state and a way to install rules from short JSON
 * snippets. Rule builds one rule object, Use parses and sorts a set of them into the static rule
 * list, and construction and disposal reset the static state involved.
 */
using Platform.Engine;
using QZEngine.Runtime.Bundles.Data;
using QZEngine.Runtime.Utils.Common;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Bundles;

/// <summary>Installs packing rules from JSON and resets every naming cache and switch around a test.</summary>
public sealed class PackingRuleFixture : IDisposable
{
    /// <summary>
    /// Captured when the type is initialized, so ResetAll can put this profile back after a test
    /// configures another.
    /// </summary>
    private static readonly PlatformProfile s_player = Application.Profile;

    public PackingRuleFixture() => ResetAll();

    /// <summary>
    /// The strings are inserted without JSON escaping, so a backslash in nameStrip must already be
    /// doubled.
    /// </summary>
    public static string Rule(string dir, int strategy, bool hashPath = false, string nameStrip = "", int addressing = 0) =>
        $$"""{"Dir":"{{dir}}","Strategy":{{strategy}},"HashPath":{{(hashPath ? "true" : "false")}},"NameStrip":"{{nameStrip}}","AddressingStrategy":{{addressing}}}""";

    /// <summary>Makes these rules the ones read from the rule files.</summary>
    public void Use(params string[] rules)
    {
        ResetAll();
        var items = BundleDataItemInfo.DeserializeResItems("[" + string.Join(",", rules) + "]");
        // Parsing keeps the order of the text, so the list is sorted here before it is installed.
        items.Sort(BundleDataItemInfo.ResItemSort);
        BundleDataItemInfo.BundleItems = items;
    }

    public void Dispose() => ResetAll();

    private static void ResetAll()
    {
        BundleDataConfig.Reset();
        BundleDataUtil.Reset();
        BundleDataItemInfo.LoadBundle = null;
        EngineIOUtils.ProjectRoot = string.Empty;
        GlobalUtils.SimulateBundle = true;
        Application.Configure(s_player);
    }
}
