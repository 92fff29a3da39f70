using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using QZEngine.Runtime.Utils.Serialization.Json;

namespace QZBench.Utils;

/// <summary>
/// The JSON views on their two real inputs: an update-check reply read as a text map and a packing-rule list
/// read as plain values, beside the runtime's node tree over the same texts.
/// </summary>
[MemoryDiagnoser]
public class JsonViewBenchmarks
{
    private string _reply = string.Empty;
    private string _rules = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _reply = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["code"] = 0, ["version"] = "1.4.12", ["cdn"] = "https://cdn.example.invalid/android/", ["force"] = false,
            ["size"] = 123456789L, ["ratio"] = 0.75, ["country"] = null, ["notice"] = "更新内容：修复若干问题",
        });
        var rules = new List<Dictionary<string, object>>();
        for (var i = 0; i < 200; i++)
        {
            rules.Add(new Dictionary<string, object>
            {
                ["Dir"] = "Assets/BundleResources/ui/pack" + i, ["Strategy"] = i % 4, ["HashPath"] = i % 2 == 0,
                ["NameStrip"] = "^ui_", ["Ignore"] = ".meta|.psd",
            });
        }
        _rules = JsonSerializer.Serialize(rules);
    }

    [Benchmark]
    public int ReplyAsTextMap() => MiniJSONEx.DeserializeToDictSS(_reply).Count;

    [Benchmark]
    public int ReplyAsNodeTree() => JsonNode.Parse(_reply)!.AsObject().Count;

    [Benchmark]
    public int RulesAsPlainList() => MiniJSONEx.DeserializeToList(_rules).Count;

    [Benchmark]
    public int RulesAsNodeTree() => JsonNode.Parse(_rules)!.AsArray().Count;
}
