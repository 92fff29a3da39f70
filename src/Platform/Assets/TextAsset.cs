using System.Text;
using Platform.Engine;

namespace Platform.Assets;

/// <summary>An asset of raw bytes with a UTF-8 text view. The byte array is shared, not copied: do not change it.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    /// <summary>The asset's bytes.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped), decoded once.</summary>
    public string Text => _text ??= DecodeText(_bytes);

    public long DataSize => _bytes.LongLength;

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
