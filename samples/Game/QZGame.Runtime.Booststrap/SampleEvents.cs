using Assets.QZApplication.Runtime.Statistic;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Statistic;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's statistics: each event goes to the gate as a record of the table <see cref="SampleServers.EventTable"/>
/// with the event as its behaviour type and id, without waiting; a failed post is logged by the statistics service.
/// </summary>
public sealed class SampleEvents
{
    private readonly IStatisticService _statistics;
    private readonly IQZLogger _log;

    public SampleEvents(IStatisticService statistics, [FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _statistics = statistics;
        _log = log;
    }

    /// <summary>Posts the event <paramref name="name"/> with <paramref name="value"/>.</summary>
    public void Report(string name, string value)
    {
        _log.Info("SampleEvents: {0} {1}", name, value);
        _ = _statistics.ReportGameEvent(new GatewayStatisticData(SampleServers.EventTable, "sample", name, value));
    }
}
