namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>Where a configured bank is in its loading.</summary>
public enum BankState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    Error = 3,
}
