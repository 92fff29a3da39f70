/*
 * Gives records one place to read user and device facts: StatisticService builds it and passes it
 * to each record's UpdateContext, which copies values in, so a later change of role or server
 * shows only in records completed afterwards.
 */
using QZEngine.Runtime.Utils.Statistic;

namespace QZEngine.Runtime.SDK.Services;

/// <summary>The statistics context: every fact read from its source at each access, except <see cref="DeviceOS"/>, read once (lower-cased) at construction.</summary>
public sealed class StatisticContext : IStatisticContext
{
    private readonly IUserDataService _dataService;
    private readonly INimbSDKService _sdkService;

    public StatisticContext(IUserDataService dataService, ISDKDeviceService deviceService, INimbSDKService sdkService)
    {
        ArgumentNullException.ThrowIfNull(dataService);
        ArgumentNullException.ThrowIfNull(deviceService);
        ArgumentNullException.ThrowIfNull(sdkService);
        _dataService = dataService;
        _sdkService = sdkService;
        // GatewayStatisticData compares this with "android" exactly, so "Android" must become
        // "android" to give 1, not 2; invariant casing keeps that independent of the current
        // culture.
        DeviceOS = deviceService.GetDeviceOS().ToLowerInvariant();
    }

    public string? DeviceID => _sdkService.SDKDeviceID;

    public string? ADID => _sdkService.ADID;

    public string? AccountID => _dataService.AccountId;

    public string? RoleID => _dataService.RoleID;

    public string? UserName => _dataService.UserName;

    public string? ServerID => _dataService.ServerID;

    public string DeviceOS { get; }
}
