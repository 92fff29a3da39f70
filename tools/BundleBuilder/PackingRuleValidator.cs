/*
 * Reads a packing rule file into a list of rules and gathers the faults it finds as text, so that
 * one run can report many of them. Read parses the JSON array, flags unknown keys, has
 * BundleDataItemInfo.ReadResItem convert each object and passes the result to Check for its
 * values. CheckDuplicates works on a finished list, which lets a caller join the rules of several
 * files first. Rules that fail Check still come back from Read, so the problems list decides
 * whether the rules may be used.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using QZEngine.Runtime.Bundles.Data;

namespace QZTools.BundleBuilder;

/// <summary>
/// Strict reading of the rule files: where the run time would skip or throw at a lookup, the build fails here with
/// every problem named by file, rule and key, so that no bad rule reaches a device.
/// </summary>
public static class PackingRuleValidator
{
    /// <summary>
    /// Compared by exact case, so "dir" is reported as an unknown key.
    /// </summary>
    private static readonly HashSet<string> s_keys = new(StringComparer.Ordinal)
        { "Dir", "Strategy", "CompressionType", "AddressingStrategy", "HashPath", "NameStrip", "Ignore", "Priority" };

    /// <summary>The rules of one file (none when the file is missing); problems are added to <paramref name="problems"/>.</summary>
    public static List<BundleDataItemInfo.ResItem> Read(string path, string displayName, List<string> problems)
    {
        var rules = new List<BundleDataItemInfo.ResItem>();
        if (!File.Exists(path)) return rules;
        var text = File.ReadAllText(path);
        // A blank file counts as having no rules; the JSON parser would reject it.
        if (string.IsNullOrWhiteSpace(text)) return rules;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add($"{displayName}: not valid JSON ({e.Message})");
            return rules;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{displayName}: the rules must be a JSON array");
                return rules;
            }

            var index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                var where = $"{displayName}: rule {index}";
                if (element.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"{where} is not an object");
                    // The continue skips the increment at the loop's end, so it is done here to
                    // keep rule numbers equal to zero-based array positions.
                    index++;
                    continue;
                }

                foreach (var property in element.EnumerateObject())
                {
                    if (!s_keys.Contains(property.Name)) problems.Add($"{where}: unknown key \"{property.Name}\"");
                }

                try
                {
                    var rule = BundleDataItemInfo.ReadResItem(element, index);
                    // Check only adds problems and does not throw for a value out of range, so
                    // such a rule is still added and can take part in CheckDuplicates.
                    Check(rule, $"{where} (Dir \"{rule.Dir}\")", problems);
                    rules.Add(rule);
                }
                catch (PackingRuleFormatException e)
                {
                    problems.Add(displayName + ": " + e.Message);
                }

                index++;
            }
        }

        return rules;
    }

    /// <summary>Fails when two rules of either file cover the same folder.</summary>
    public static void CheckDuplicates(List<BundleDataItemInfo.ResItem> rules, List<string> problems)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var rule in rules)
        {
            // Brings different spellings to one key: BaseDir + "/UI" and "ui" both become "ui".
            var dir = rule.Dir.StartsWith(BundleDataConfig.BaseDir, StringComparison.Ordinal) ? rule.Dir.Substring(BundleDataConfig.BaseDir.Length) : rule.Dir;
            dir = dir.TrimStart('/').ToLowerInvariant();
            // A failed TryAdd keeps the earlier entry, so seen[dir] is the first rule's own
            // spelling.
            if (!seen.TryAdd(dir, rule.Dir)) problems.Add($"two rules cover the folder \"{dir}\" (\"{seen[dir]}\" and \"{rule.Dir}\")");
        }
    }

    private static void Check(BundleDataItemInfo.ResItem rule, string where, List<string> problems)
    {
        if (rule.Dir.Trim('/').Length == 0 || rule.Dir.TrimEnd('/') == BundleDataConfig.BaseDir)
            problems.Add($"{where}: \"Dir\" must name a folder or file below {BundleDataConfig.BaseDir}");
        if (rule.Strategy is < 0 or > 4) problems.Add($"{where}: \"Strategy\" {rule.Strategy} is not 0 to 4");
        if (rule.AddressingStrategy is < 0 or > 1) problems.Add($"{where}: \"AddressingStrategy\" {rule.AddressingStrategy} is not 0 or 1");
        if (rule.CompressionType is < 0 or > 2) problems.Add($"{where}: \"CompressionType\" {rule.CompressionType} is not 0 to 2");
        if (!string.IsNullOrWhiteSpace(rule.NameStrip))
        {
            try
            {
                // Built only to learn whether the pattern compiles; .NET reports a malformed one
                // with an ArgumentException, which becomes a problem below.
                _ = BundleDataSetting.CreateRulePattern(rule.NameStrip);
            }
            catch (ArgumentException e)
            {
                problems.Add($"{where}: \"NameStrip\" is not a valid regular expression ({e.Message})");
            }
        }
    }
}
