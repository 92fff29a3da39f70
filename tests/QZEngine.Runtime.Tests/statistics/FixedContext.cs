using QZEngine.Runtime.Utils.Statistic;

namespace QZEngine.Runtime.Tests.Statistics;

/// <summary>A statistics context of given values, for the records' own JSON.</summary>
public sealed record FixedContext(string? DeviceID, string? ADID, string? AccountID, string? RoleID, string? UserName, string? ServerID, string DeviceOS)
    : IStatisticContext;
