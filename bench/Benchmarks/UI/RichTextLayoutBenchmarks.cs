/*
 * Compares laying out tagged text with laying out the same visible characters untagged. Setup
 * builds both strings in one loop and gives the two fields the same font size and bounds, so the
 * difference comes from the markup. Each run assigns the text again and forces the layout,
 * returning the line count.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.UI;

namespace QZBench.UI;

/// <summary>Setting and laying out a 1,000-character rich text with 20 tags, beside the same characters as plain text (the reference).</summary>
[MemoryDiagnoser]
public class RichTextLayoutBenchmarks
{
    private string _markup = string.Empty;
    private string _plain = string.Empty;
    private ToolkitRichTextField _rich = null!;
    private ToolkitTextField _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        var markup = new StringBuilder();
        var plain = new StringBuilder();
        var words = "lorem ipsum dolor sit amet consectetur adipiscing elit sed do ";
        for (var tag = 0; tag < 20; tag++)
        {
            // Cycles through bold, orange, size 30 and green, five of each. Cases 1 and 3 are both
            // colours and share the default closing tag.
            var open = (tag % 4) switch { 0 => "[b]", 1 => "[color=#ff8800]", 2 => "[size=30]", _ => "[color=#00ff00]" };
            var close = (tag % 4) switch { 0 => "[/b]", 2 => "[/size]", _ => "[/color]" };
            // The first 50 characters end just after "adipiscing ", so pieces join at a word break
            // and 20 of them make 1,000 characters.
            var body = words[..50];
            markup.Append(open).Append(body).Append(close);
            plain.Append(body);
        }
        _markup = markup.ToString();
        _plain = plain.ToString();
        _rich = new ToolkitRichTextField { FontSize = 24 };
        _rich.SetSize(600, 2000);
        _text = new ToolkitTextField { FontSize = 24 };
        _text.SetSize(600, 2000);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark]
    public int RichText()
    {
        _rich.Text = _markup;
        _rich.EnsureLayout();
        return _rich.Lines.Count;
    }

    [Benchmark(Baseline = true)]
    public int PlainText()
    {
        _text.Text = _plain;
        _text.EnsureLayout();
        return _text.Lines.Count;
    }
}
