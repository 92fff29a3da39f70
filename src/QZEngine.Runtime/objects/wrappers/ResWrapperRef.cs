namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>The integer handle of one wrapper of a handle loader; -1 is the invalid handle. Equality is on <see cref="ResId"/> only.</summary>
public readonly struct ResWrapperRef : IEquatable<ResWrapperRef>
{
    private const int InvalidId = -1;

    public ResWrapperRef(int resId) => ResId = resId;

    public int ResId { get; }

    /// <summary>The handle with <see cref="ResId"/> -1.</summary>
    public static ResWrapperRef InvalidRef => new(InvalidId);

    public bool IsValid => ResId != InvalidId;

    public bool Equals(ResWrapperRef other) => ResId == other.ResId;

    public override bool Equals(object? obj) => obj is ResWrapperRef other && Equals(other);

    public override int GetHashCode() => ResId;

    public static bool operator ==(ResWrapperRef left, ResWrapperRef right) => left.ResId == right.ResId;

    public static bool operator !=(ResWrapperRef left, ResWrapperRef right) => left.ResId != right.ResId;

    public override string ToString() => ResId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
