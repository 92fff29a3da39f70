namespace Platform.Engine;

/// <summary>
/// Whether a text is well-formed UTF-16: every high surrogate is followed by a low one and no low surrogate
/// stands alone. Texts that fail cannot be written as UTF-8 without loss, so the stores refuse them instead
/// of letting the encoder replace them silently.
/// </summary>
public static class WellFormedText
{
    /// <summary>True when <paramref name="text"/> holds no lone surrogate.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        var i = text.IndexOfAnyInRange('\ud800', '\udfff');
        if (i < 0) return true;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsLowSurrogate(c) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }
}
