namespace QZEngine.Runtime.Utils.Statistic;

/// <summary>The facts that statistic records copy into themselves. Main thread only.</summary>
public interface IStatisticContext
{
    string? DeviceID { get; }

    string? ADID { get; }

    string? AccountID { get; }

    string? RoleID { get; }

    string? UserName { get; }

    string? ServerID { get; }

    /// <summary>"android", "ios", "macos", "windows" or empty.</summary>
    string DeviceOS { get; }
}
