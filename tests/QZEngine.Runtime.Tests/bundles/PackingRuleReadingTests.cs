/*
 * Pins how packing rule JSON becomes rule items, and what happens when it cannot. Text that is
 * blank, malformed or not an array yields an empty list, whereas a well-formed rule with a value
 * of the wrong kind throws an exception naming the rule and key. The sort order and the error log
 * for unreadable text are checked separately.
 */
using QZEngine.Runtime.Bundles.Data;

namespace QZEngine.Runtime.Tests.Bundles;

public sealed class PackingRuleReadingTests
{
    [Fact]
    public void Absent_keys_take_their_defaults_and_values_go_through_their_text()
    {
        // The number and the string are not objects and are skipped, which makes the rule for b
        // the second item. Its values also show that quoted numbers, any-case booleans and a null
        // NameStrip are accepted.
        var items = BundleDataItemInfo.DeserializeResItems("""
            [ {"Dir":"a"}, 7, "x", {"Dir":"b","Strategy":"4","CompressionType":0,"HashPath":"FALSE","Priority":-3,"Ignore":".psd","NameStrip":null} ]
            """);
        Assert.Equal(2, items.Count);
        var a = items[0];
        Assert.Equal((1, 2, 0, true, 0, ""), (a.Strategy, a.CompressionType, a.AddressingStrategy, a.HashPath, a.Priority, a.NameStrip));
        var b = items[1];
        Assert.Equal((4, 0, false, -3, ".psd", ""), (b.Strategy, b.CompressionType, b.HashPath, b.Priority, b.Ignore, b.NameStrip));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"Dir\":\"a\"}")]
    [InlineData("[{\"Dir\":")]
    public void Blank_unparsable_or_non_array_text_gives_no_rules(string json) =>
        Assert.Empty(BundleDataItemInfo.DeserializeResItems(json));

    // "#" stands for a raw lone surrogate, made in the test: the runner's data serialization would replace it.
    [Theory]
    [InlineData("""[{"Dir":"a#b"}]""")]
    [InlineData("""[{"Dir":"ok","NameStrip":"#"}]""")]
    [InlineData("""[{"Dir":"ok"},{"Dir":"\ud800"}]""")]
    [InlineData("""[{"Dir":"ok","Ignore":"x\udc00"}]""")]
    [InlineData("""[{"Dir":"ok","Priority":"\ud83d"}]""")]
    public void A_rule_text_with_a_lone_surrogate_gives_no_rules(string json) =>
        Assert.Empty(BundleDataItemInfo.DeserializeResItems(json.Replace('#', '\ud800')));

    /// <summary>
    /// RuleIndex counts from zero, so the bad second rule in the first case reports 1. That case
    /// also shows that one bad value fails the whole text even though the rule before it is valid.
    /// </summary>
    [Theory]
    [InlineData("""[{"Dir":"ok"},{"Dir":"ui","Strategy":"two"}]""", 1, "ui", "Strategy")]
    [InlineData("""[{"Dir":"ui","HashPath":"yes"}]""", 0, "ui", "HashPath")]
    [InlineData("""[{"Dir":"ui","HashPath":1}]""", 0, "ui", "HashPath")]
    [InlineData("""[{"Dir":"ui","Priority":1.5}]""", 0, "ui", "Priority")]
    [InlineData("""[{"Dir":"ui","AddressingStrategy":true}]""", 0, "ui", "AddressingStrategy")]
    public void A_value_that_does_not_parse_names_the_rule_and_key(string json, int index, string dir, string key)
    {
        var e = Assert.Throws<PackingRuleFormatException>(() => BundleDataItemInfo.DeserializeResItems(json));
        Assert.Equal((index, dir, key), (e.RuleIndex, e.Dir, e.Key));
        Assert.Contains("\"" + key + "\"", e.Message);
        // Callers that catch FormatException therefore also catch this error.
        Assert.IsAssignableFrom<FormatException>(e);
    }

    [Fact]
    public void Sort_puts_longer_folders_first_then_descending_ordinal()
    {
        var items = BundleDataItemInfo.DeserializeResItems("""[{"Dir":"ab"},{"Dir":"ui/atlas"},{"Dir":"b"},{"Dir":"ba"},{"Dir":"a"}]""");
        items.Sort(BundleDataItemInfo.ResItemSort);
        // Length decides first: ui/atlas has 8 characters, then come the two-character names, then
        // the single letters. Within equal lengths the order is descending, so ba precedes ab and
        // b precedes a.
        Assert.Equal(["ui/atlas", "ba", "ab", "b", "a"], items.Select(i => i.Dir));
    }
}

/// <summary>
/// Kept apart from the reading tests because it needs the log lines collected by its base class.
/// </summary>
public sealed class PackingRuleUnreadableTests : TestSupport.DefaultLoggerFixture
{
    [Fact]
    public void Unparsable_rule_text_is_logged_with_its_reason_before_no_rules_are_used()
    {
        // The array is cut off after a key, so the parser has a concrete reason to append to the
        // logged prefix.
        Assert.Empty(BundleDataItemInfo.DeserializeResItems("[{\"Dir\":"));

        Assert.Contains(Logged, l => l.Level == QZEngine.Runtime.Meta.LogLevel.Error && l.Text.StartsWith("Packing rules text unreadable, no rules used from it: ", StringComparison.Ordinal));
    }
}
