namespace QZTools.LocalBackend.Cdn;

/// <summary>The kinds of <see cref="CdnFault"/>.</summary>
public enum CdnFaultKind
{
    Status,
    CutAfter,
    WrongBytes,
    StallAfter,
    Delay,
    IgnoreRange,
}
