using System.Globalization;
using Platform.UI;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.UI;

/// <summary>The process-wide emoji table of rich text and text inputs: code point -> the package image shown for it. Main thread only.</summary>
public sealed class EmojiMgr : Singleton<EmojiMgr>
{
    private readonly Dictionary<uint, Emoji> _emojies = new();

    /// <summary>The markup parser of rich text, kept for the game code.</summary>
    public Type UbbParser { get; } = typeof(RichTextMarkup);

    /// <summary>The table itself; rich-text fields read it through the provider the UI service installs.</summary>
    public Dictionary<uint, Emoji> GetAllEmoji() => _emojies;

    /// <summary>Adds the item of <paramref name="pkgName"/> named by the key's lower-case hexadecimal text (1f600); <paramref name="resName"/> is not read.</summary>
    public void AddEmoji(uint key, string pkgName, string resName)
    {
        if (_emojies.ContainsKey(key)) return;
        var url = ToolkitPackage.GetItemURL(pkgName, key.ToString("x", CultureInfo.InvariantCulture));
        if (url is null) return;
        var emoji = Emoji.FromUrl(url);
        if (emoji is not null) _emojies[key] = emoji;
    }

    /// <summary>Replaces the input's selection with the character of the hexadecimal code point <paramref name="resName"/>.</summary>
    public void TextInputAddEmoji(ToolkitTextInput input, string resName)
    {
        ArgumentNullException.ThrowIfNull(input);
        var codePoint = int.Parse(resName, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        input.ReplaceSelection(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>The lower-case hexadecimal code point at position 0 of <paramref name="emoji"/>.</summary>
    public string EmojiTo16String(string emoji) => char.ConvertToUtf32(emoji, 0).ToString("x", CultureInfo.InvariantCulture);
}
