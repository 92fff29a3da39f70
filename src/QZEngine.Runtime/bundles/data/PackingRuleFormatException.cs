namespace QZEngine.Runtime.Bundles.Data;

/// <summary>A packing rule whose value cannot be read; names the rule (index and folder) and the key.</summary>
public sealed class PackingRuleFormatException : FormatException
{
    public PackingRuleFormatException(int ruleIndex, string dir, string key, string problem)
        : base($"packing rule {ruleIndex} (Dir \"{dir}\"): \"{key}\" {problem}")
    {
        RuleIndex = ruleIndex;
        Dir = dir;
        Key = key;
    }

    /// <summary>Zero-based index of the rule in its file's array.</summary>
    public int RuleIndex { get; }

    /// <summary>The rule's "Dir" as written ("" when absent or not yet read).</summary>
    public string Dir { get; }

    /// <summary>The key whose value is at fault.</summary>
    public string Key { get; }
}
