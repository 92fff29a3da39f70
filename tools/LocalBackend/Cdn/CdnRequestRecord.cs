namespace QZTools.LocalBackend.Cdn;

/// <summary>One request the CDN received: the file path asked for (as sent, below the prefix) and its "Range" header.</summary>
public readonly record struct CdnRequestRecord(string Path, string? Range);
