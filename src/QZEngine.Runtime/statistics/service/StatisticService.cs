using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Assets.QZApplication.Runtime.Statistic;
using nimbrelsdk;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.SDK.Components;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Statistic;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.SDK.Services;

/// <summary>
/// The statistics service. Gateway reports are the table name followed at once by the record's JSON, posted
/// to the gate's "/auth/reportsdklog" (5 s) through the HTTP service; attribution reports go to the native
/// SDK's event tracking. Records are taken by value and completed on the service's own copy. A report that
/// cannot be sent is logged and lost: no retry, no queue, and an unawaited gateway report never leaks a
/// failure. Constructing the service resets the login funnel. Scoped; main thread only.
/// </summary>
public sealed class StatisticService : IStatisticService, ILoginStepReporter
{
    public const string ReportPath = "/auth/reportsdklog";
    public const int ReportTimeOut = 5;

#pragma warning disable IDE1006 // the shared body stream's name
    private static readonly NetBinaryStream saveSteam = new(false);
#pragma warning restore IDE1006
    private static readonly Task<QZHttpResponse> s_cancelled = Task.FromCanceled<QZHttpResponse>(new CancellationToken(true));

    private readonly IQZLogger _logger;
    private readonly IHttpService _httpService;
    private readonly NimbrelSDK _nativeSDK;

    public StatisticService([FromKeyedServices(LoggerKeys.SDK)] IQZLogger logger, IHttpService httpService, NimbrelSDK nativeSDK,
        INimbSDKService sdkService, IUserDataService userDataService, ISDKDeviceService deviceService)
    {
        ArgumentNullException.ThrowIfNull(httpService);
        ArgumentNullException.ThrowIfNull(nativeSDK);
        _logger = logger;
        _httpService = httpService;
        _nativeSDK = nativeSDK;
        Context = new StatisticContext(userDataService, deviceService, sdkService);
        Init();
    }

    public IStatisticContext Context { get; }

    /// <summary>Resets the login funnel, so each step may be sent once more.</summary>
    public void Init() => AFLoginProcess.Reset();

    public Task<QZHttpResponse> ReportGameEvent<T>(T record) where T : struct, IGatewayStatisticData
        => Report(record, typeof(T).FullName!);

    public void ReportAFEvent<T>(T record) where T : struct, IAFStatisticData
    {
        if (string.IsNullOrEmpty(record.EventName)) return;
        record.UpdateContext(Context);
        if (!record.IsValid) return;
        if (record is IGatewayStatisticData gateway) _ = ReportUnawaited(gateway, typeof(T).FullName!);
        var json = record.JsonData;
        if (json.Length > 0) _nativeSDK.trackEventMoreAttribute(record.EventName, Encoding.UTF8.GetString(json));
        else _nativeSDK.trackEvent(record.EventName, record.EventKey!, string.Empty);
    }

    /// <summary>Reports a start-up step as a login-step record, without waiting.</summary>
    public void ReportLoginStep(LoginStep step, string value) => ReportAFEvent(new LoginStepAFStatisticData(step, value));

    /// <summary>Sends <paramref name="eventName"/> with <paramref name="value"/> (a JSON object text, or empty) enriched by the attribution filters; nothing when no filter lists the event.</summary>
    public void AFTrackFilterEvent(string eventName, string value)
    {
        var filter = AFEventFilter.GetInstance();
        if (!filter.NeedProcess(eventName)) return;
        _nativeSDK.trackEventMoreAttribute(eventName, filter.Process(eventName, value));
    }

    // The record arrives boxed: a copy of the caller's, which UpdateContext fills.
    private Task<QZHttpResponse> Report(IGatewayStatisticData? record, string typeName)
    {
        if (_logger is null) EngineDebug.LogError("Logger Is Null");
        if (record is null)
        {
            EngineDebug.LogError("report Data Is Null");
            return Task.FromException<QZHttpResponse>(new ArgumentNullException(nameof(record)));
        }
        record.UpdateContext(Context);
        if (!record.IsValid) return s_cancelled;

        var json = record.JsonData;
        saveSteam.ResetPosition();
        saveSteam.Write(Encoding.UTF8.GetBytes(record.TableName));
        saveSteam.Write(json);
        if (_logger!.FilterLogLevel == LogLevel.Info) _logger.Info("Report Content: {0}", Encoding.UTF8.GetString(json));
        var body = saveSteam.DataBuffer;
        var request = _httpService.PostJsonAsync(GateConfig.GateUrl() + ReportPath, body, ReportTimeOut);
        return Finish(request, typeName);
    }

    private async Task<QZHttpResponse> Finish(Task<QZHttpResponse> request, string typeName)
    {
        var response = await request;
        if (response.IsError) _logger.Info("Report Failed {0}", typeName);
        else _logger.Info("Report Success {0}", typeName);
        return response;
    }

    private async Task ReportUnawaited(IGatewayStatisticData record, string typeName)
    {
        try
        {
            await Report(record, typeName);
        }
        catch (OperationCanceledException)
        {
            // A record that is not valid leaves no trace.
        }
        catch (Exception e)
        {
            _logger.Error("Report Failed {0}", typeName + ": " + e.Message);
        }
    }
}
