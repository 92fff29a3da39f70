using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Statistic;

/// <summary>
/// Sends statistic records: to the gateway (<see cref="ReportGameEvent{T}"/>) and to the native SDK's event
/// tracking (<see cref="ReportAFEvent{T}"/>). Records are value types taken by value: the service works on its
/// own copy and the caller's record never changes. Telemetry never fails its caller. Main thread only.
/// </summary>
public interface IStatisticService
{
    IStatisticContext Context { get; }

    /// <summary>Posts the record to the gate; completes with the response, or cancelled for a record that is not valid.</summary>
    Task<QZHttpResponse> ReportGameEvent<T>(T record) where T : struct, IGatewayStatisticData;

    /// <summary>Sends the record as an attribution event (and to the gateway, unawaited, when it is a gateway record too).</summary>
    void ReportAFEvent<T>(T record) where T : struct, IAFStatisticData;
}
