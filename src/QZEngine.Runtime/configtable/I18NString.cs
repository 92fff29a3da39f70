namespace QZEngine.Runtime.ConfigTable;

/// <summary>The localisable text of a config field; compared and hashed by ordinal text. A default value holds no text.</summary>
public readonly struct I18NString : IEquatable<I18NString>
{
    private readonly string? _i18N;

    public I18NString(string? text)
    {
        _i18N = text;
    }

    /// <summary>The value holding "".</summary>
    public static I18NString Empty { get; } = new(string.Empty);

    public static implicit operator string?(I18NString value) => value._i18N;

    /// <summary>A new value with every occurrence of <paramref name="oldValue"/> replaced (ordinal); no text stays no text.</summary>
    public I18NString ReplaceI18N(string oldValue, string? newValue) =>
        _i18N is null ? this : new I18NString(_i18N.Replace(oldValue, newValue, StringComparison.Ordinal));

    public override string? ToString() => _i18N;

    public bool Equals(I18NString other) => string.Equals(_i18N, other._i18N, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is I18NString other && Equals(other);

    public override int GetHashCode() => _i18N is null ? 0 : StringComparer.Ordinal.GetHashCode(_i18N);

    public static bool operator ==(I18NString left, I18NString right) => left.Equals(right);

    public static bool operator !=(I18NString left, I18NString right) => !left.Equals(right);
}
