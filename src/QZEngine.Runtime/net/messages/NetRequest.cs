using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Net;

/// <summary>
/// One request or received push, pooled process-wide; main thread only. The time service is taken from the
/// container on first use and kept; <see cref="ResetForTests"/> forgets it with the pool.
/// </summary>
public sealed class NetRequest
{
    private static readonly Stack<NetRequest> s_requests = new();
    private static ITimeService? s_timeService;

    private NetRequest()
    {
    }

    public int RequestId { get; set; }

    public int PacketId { get; set; }

    /// <summary>The request message; none for a push.</summary>
    public NetMessage? Message { get; set; }

    public string? ResponseMessageName { get; set; }

    public uint ResponseMessageId { get; set; }

    public NetMessage? ResponseMessage { get; set; }

    /// <summary>The response callback (packet id, response); none for pushes.</summary>
    public Action<int, NetMessage>? CallBack { get; set; }

#pragma warning disable IDE1006 // the spelling is the contract game code reads
    /// <summary>Called with the request message at each time-out check that finds the request timed out.</summary>
    public Action<NetMessage>? timeOutCallback { get; set; }
#pragma warning restore IDE1006

    /// <summary>Time-out in seconds.</summary>
    public float TimeOutDuration { get; set; }

    public NetRequestStat NetRequestStat { get; } = new();

    /// <summary>The full type name of the request message, or none without one.</summary>
    public string? MessageName => Message?.GetType().FullName;

    /// <summary>Whole seconds since the request frame was written.</summary>
    public float WaitDuration => TimeService.LocalSeconds - NetRequestStat.RequestTime;

    /// <summary><see cref="WaitDuration"/> strictly over <see cref="TimeOutDuration"/>.</summary>
    public bool IsTimeOut => WaitDuration > TimeOutDuration;

    /// <summary>The idle records (for tests).</summary>
    internal static int IdleCount => s_requests.Count;

    internal static ITimeService TimeService => s_timeService ??= QZServices.GetRequired<ITimeService>();

    /// <summary>An idle record, or a new one with its stat record.</summary>
    public static NetRequest Get() => s_requests.Count > 0 ? s_requests.Pop() : new NetRequest();

    /// <summary>Clears the request's ids, messages, callbacks and time-out and makes it idle; the response name and id and the stat record stay.</summary>
    public static void Put(NetRequest record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.RequestId = 0;
        record.PacketId = 0;
        record.Message = null;
        record.ResponseMessage = null;
        record.CallBack = null;
        record.timeOutCallback = null;
        record.TimeOutDuration = 0;
        s_requests.Push(record);
    }

    /// <summary>Empties the pool and forgets the time service.</summary>
    internal static void ResetForTests()
    {
        s_requests.Clear();
        s_timeService = null;
    }
}
