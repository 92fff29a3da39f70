namespace QZEngine.Runtime.SDK;

/// <summary>An avatar: a bundle or remote path, or the default (no path, not remote). Equal when both fields are equal.</summary>
public sealed record Avatar
{
    public Avatar(string? path, bool isRemote = false)
    {
        Path = path;
        IsRemote = isRemote;
    }

    public Avatar(Avatar other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Path = other.Path;
        IsRemote = other.IsRemote;
    }

    public string? Path { get; }

    public bool IsRemote { get; }

    public bool IsDefault => string.IsNullOrEmpty(Path) && !IsRemote;

    public bool Equals(Avatar? other) => other is not null && string.Equals(Path, other.Path, StringComparison.Ordinal) && IsRemote == other.IsRemote;

    public override int GetHashCode() => HashCode.Combine(Path is null ? 0 : StringComparer.Ordinal.GetHashCode(Path), IsRemote);

    /// <summary>"Avatar { IsDefault = True, Path = , IsRemote = False }".</summary>
    public override string ToString() => "Avatar { IsDefault = " + (IsDefault ? "True" : "False") + ", Path = " + Path + ", IsRemote = " + (IsRemote ? "True" : "False") + " }";
}
