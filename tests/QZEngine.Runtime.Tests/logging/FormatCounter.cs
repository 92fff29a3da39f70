using System.Diagnostics.CodeAnalysis;

namespace QZEngine.Runtime.Tests.Logging;

/// <summary>An argument that counts every time anything turns it into text.</summary>
internal sealed class FormatCounter(string text) : ISpanFormattable
{
    public int Count { get; private set; }

    public override string ToString()
    {
        Count++;
        return text;
    }

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public bool TryFormat(Span<char> destination, out int charsWritten, [StringSyntax(StringSyntaxAttribute.CompositeFormat)] ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        Count++;
        charsWritten = 0;
        if (!text.AsSpan().TryCopyTo(destination)) return false;
        charsWritten = text.Length;
        return true;
    }
}
