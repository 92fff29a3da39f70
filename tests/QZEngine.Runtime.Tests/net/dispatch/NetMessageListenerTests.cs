/*
 * Checks the start-up scan that collects marked listener methods, and the pooling of message types
 * behind NetMessageProviderCache. The Listeners class supplies valid and invalid methods: after
 * Register, the valid ones are called through CallMessage and write to Listeners.Calls, while the
 * invalid ones only produce logged errors. The listener table, the logger, the providers and the
 * call list are all static, so the tests reset them around their work.
 */
using QZEngine.Runtime.CustomAttribute;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Tests.TestSupport;
using QZGame.Net.Protocol;

namespace QZEngine.Runtime.Tests.Networking.Dispatch;

/// <summary>The listener scan over this test module's marked methods (its name begins with "QZEngine", so the start-up scan reads it).</summary>
public sealed class NetMessageListenerTests : DefaultLoggerFixture
{
    /// <summary>
    /// Entries left by an earlier test would break the exact comparison of Calls, so the static
    /// state is emptied before a test and not only after it.
    /// </summary>
    public NetMessageListenerTests()
    {
        Listeners.Calls.Clear();
        NetLogger.ResetForTests();
        NetMessageCallerAutoCachedAttribute.ResetListenersForTests();
    }

    public override void Dispose()
    {
        NetMessageCallerAutoCachedAttribute.ResetListenersForTests();
        NetLogger.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_scan_orders_listeners_by_sort_id_and_calls_them_by_exact_types()
    {
        NetMessageCallerAutoCachedAttribute.CallMessage(new EchoResponse());
        Assert.Empty(Listeners.Calls);
        // The logger must be set before Register, because the errors about the invalid methods are
        // expected in its captured output.
        NetLogger.Loggger = LogCapture.Logger("NetLogger");

        AutoCachedAttribute.Register();
        // The response alone reaches the two one-parameter listeners, the pair with EchoRequest
        // reaches only OnEcho, and the pair with HeartBeatRequest matches nothing, which gives
        // three entries in all.
        NetMessageCallerAutoCachedAttribute.CallMessage(new EchoResponse());
        NetMessageCallerAutoCachedAttribute.CallMessage(new EchoResponse(), new EchoRequest());
        NetMessageCallerAutoCachedAttribute.CallMessage(new EchoResponse(), new HeartBeatRequest());

        Assert.Equal(["pull 1", "pull 2", "request echo"], Listeners.Calls);
        var errors = Logged.Where(l => l.Level == Meta.LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.EndsWith(": NoParameter 方法必须有NetMessage参数", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith(": 参数1类型必须是服务器回来的数据类型：NetMessage", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith(": 参数2类型必须是请求的数据类型：NetMessage", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains(".Instance is not static", StringComparison.Ordinal));
    }

    [Fact]
    public void Pooled_message_types_reuse_returned_objects_until_the_providers_are_cleared()
    {
        PooledNetMessageAutoCachedAttribute.ResetPooledTypesForTests();
        NetMessageProviderCache.ResetForTests();
        try
        {
            AutoCachedAttribute.Register();
            PooledNetMessageAutoCachedAttribute.Register();
            var push = NetMessageProviderCache.GetProvider<PushNotice>().Get();
            push.ReturnToProvider();
            var echo = NetMessageProviderCache.GetProvider<EchoResponse>().Get();
            echo.ReturnToProvider();

            Assert.Same(push, NetMessageProviderCache.GetProvider<PushNotice>().Get());
            // The returned PushNotice comes back as the same object, whereas EchoResponse is not
            // pooled and yields a new one.
            Assert.NotSame(echo, NetMessageProviderCache.GetProvider<EchoResponse>().Get());
            // The object must be back in the pool when the providers are cleared; while still lent
            // it would differ from the next one anyway, and the last check would prove nothing.
            push.ReturnToProvider();
            NetMessageProviderCache.ClearAllProvider();
            Assert.NotSame(push, NetMessageProviderCache.GetProvider<PushNotice>().Get());
        }
        finally
        {
            NetMessageProviderCache.ResetForTests();
            PooledNetMessageAutoCachedAttribute.ResetPooledTypesForTests();
        }
    }
}

/// <summary>Marked listener methods, good and bad, read by the start-up scan.</summary>
public sealed class Listeners
{
    public static List<string> Calls { get; } = new();

    /// <summary>
    /// Declared ahead of PullFirst but with the larger sort id, so the expected order rests on the
    /// id and not on the place in the source.
    /// </summary>
    [NetMessageCallerAutoCached(2)]
    public static void PullSecond(EchoResponse rsp) => Calls.Add("pull 2");

    [NetMessageCallerAutoCached(1)]
    public static void PullFirst(EchoResponse rsp) => Calls.Add("pull 1");

    [NetMessageCallerAutoCached(0)]
    public static void OnEcho(EchoResponse rsp, EchoRequest req) => Calls.Add("request echo");

    /// <summary>
    /// This method and the three below each break one rule of the scan: no parameter, a first
    /// parameter that is no NetMessage, a second that is no NetMessage, and a method that is not
    /// static.
    /// </summary>
    [NetMessageCallerAutoCached(0)]
    public static void NoParameter() => Calls.Add("never");

    [NetMessageCallerAutoCached(0)]
    public static void NotAMessage(int value) => Calls.Add("never");

    [NetMessageCallerAutoCached(0)]
    public static void BadRequest(EchoResponse rsp, string req) => Calls.Add("never");

    [NetMessageCallerAutoCached(0)]
    public void Instance(EchoResponse rsp) => Calls.Add("never");
}
