namespace QZEngine.Runtime.Net;

/// <summary>What the retry action offered to the player retries.</summary>
public enum RetryType
{
    SessionAuth = 0,
    ManualReConnect = 1,
}
