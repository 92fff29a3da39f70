using Platform.CrashReporting;
using Platform.Engine;
using QZEngine.Runtime.Net;
using Version = QZEngine.Runtime.HotUpdate.Version;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Services;

/// <summary>
/// Connects the app to the crash-reporting plug-in: the app key of the stage, the device as user id, the version
/// text "in-app-local", and the player's identity on every report. The plug-in calls the callbacks from any
/// thread; the one extras dictionary is refilled under a lock of its own.
/// </summary>
public sealed class CrashReportService
{
#pragma warning disable IDE1006 // member names fixed by the contract
    private readonly Dictionary<string, string> extras = new();
#pragma warning restore IDE1006
    private readonly IDeviceService _deviceService;
    private readonly IUserDataService _dataCenter;
    private readonly INimbSDKService _nimbSDKService;
    private readonly SDKConfig _sdkConfig;
    private readonly object _extrasGate = new();

    public CrashReportService(IUserDataService dataCenter, IDeviceService deviceService, INimbSDKService nimbSDKService, SDKConfig sdkConfig)
    {
        _dataCenter = dataCenter;
        _deviceService = deviceService;
        _nimbSDKService = nimbSDKService;
        _sdkConfig = sdkConfig;
        Init();
    }

    /// <summary>Sets the plug-in's default configuration: no channel, "in-app-local" version, no user, no delay.</summary>
    public void UpdateVersion() =>
        CrashReporter.ConfigDefault(null, Version.GetInAppVersion() + "-" + Version.GetLocalVersion(), null, 0);

    /// <summary>The info text of a report: the player, the server and the device's IPv4 address.</summary>
    public string CrashLogInfoCallback(string condition, string stackTrace, LogType type) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "PlayerId: {0} ServerId: {1}  PublicIP: {2}",
            _dataCenter.RoleID, _dataCenter.ServerID, _deviceService.GetLocalIP(0));

    /// <summary>Does nothing; registered because the plug-in asks for a log callback.</summary>
    public void CrashLogCallback(string condition, string stackTrace, LogType type)
    {
    }

    /// <summary>Refills and returns the one extras dictionary: "ServerId", "PlayerId", "PublicIP".</summary>
    public Dictionary<string, string> LogCallbackExtrasHandler()
    {
        lock (_extrasGate)
        {
            extras.Clear();
            extras.Add("ServerId", _dataCenter.ServerID);
            extras.Add("PlayerId", _dataCenter.RoleID);
            extras.Add("PublicIP", _deviceService.GetLocalIP(0) ?? string.Empty);
            return extras;
        }
    }

    private void Init()
    {
        UpdateVersion();
        if (GateConfig.IsProduction())
        {
            CrashReporter.SetDebugMode(false);
            CrashReporter.Init(_sdkConfig.CrashReportProductionKey ?? string.Empty);
        }
        else
        {
            CrashReporter.SetDebugMode(true);
            CrashReporter.Init(_sdkConfig.CrashReportDevelopKey ?? string.Empty);
        }

        CrashReporter.SetUserId(_nimbSDKService.SDKDeviceID);
        CrashReporter.RegisterLogCallback(CrashLogCallback);
        CrashReporter.RegisterLogInfoCallback(CrashLogInfoCallback);
        CrashReporter.SetLogCallbackExtrasHandler(LogCallbackExtrasHandler);
        CrashReporter.EnableExceptionHandler();
    }
}
