/*
 * Checks which callers a NetCallerDispatcher runs for a message, and how a chain of stages inside
 * one caller ends. A test builds its own dispatcher, registers stages that count or record their
 * runs, passes messages to Call and compares the record. The records are locals, so the tests
 * share no state through them.
 */
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;
using QZGame.Net.Protocol;

namespace QZEngine.Runtime.Tests.Networking.Dispatch;

public sealed class NetCallerDispatcherTests
{
    /// <summary>
    /// Columns: what the caller is registered for, the request the response carries (null for a
    /// push), and whether the caller runs. A caller for "echo" stays idle when the response answers
    /// a heartbeat.
    /// </summary>
    public static TheoryData<string, string?, bool> Routes => new()
    {
        { "push", null, true },
        { "push", "echo", false },
        { "echo", "echo", true },
        { "echo", null, false },
        { "echo", "heartbeat", false },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_response_reaches_the_callers_of_its_request_type_or_of_pushes(string registeredFor, string? requestOfResponse, bool runs)
    {
        using var dispatcher = new NetCallerDispatcher();
        var ran = 0;
        var stages = new List<IDataMiddleWare<EchoResponse>> { new CustomMiddleWare<EchoResponse>(_ => ran++) };
        if (registeredFor == "push") dispatcher.CreateCaller(stages);
        else dispatcher.CreateCaller<EchoRequest, EchoResponse>(stages);
        var response = new EchoResponse
        {
            NetRequest = requestOfResponse switch { "echo" => new EchoRequest(), "heartbeat" => new HeartBeatRequest(), _ => null },
        };

        // The casts hide the concrete types from the compiler, so the route has to come from the
        // objects themselves. PushNotice has no caller here and must neither throw nor change the
        // count.
        dispatcher.Call((NetMessage)response);
        dispatcher.Call((NetMessage)new PushNotice());

        Assert.Equal(runs ? 1 : 0, ran);
    }

    [Fact]
    public void A_stage_that_answers_false_ends_its_caller_and_the_next_caller_still_runs()
    {
        using var dispatcher = new NetCallerDispatcher();
        var trace = new List<string>();
        dispatcher.CreateCaller<EchoResponse>(new List<IDataMiddleWare<EchoResponse>>
        {
            new CustomMiddleWare<EchoResponse>(_ => trace.Add("a1")),
            new CustomMiddleWareWithResult<EchoResponse>(_ => false),
            new CustomMiddleWare<EchoResponse>(_ => trace.Add("a3")),
        });
        // Registered second for the same response type: the false above skips "a3" but must not
        // keep "b1" from running.
        var second = new NetDataCaller<EchoResponse> { new CustomMiddleWare<EchoResponse>(_ => trace.Add("b1")) };
        dispatcher.Add<EchoResponse, NetDataCaller<EchoResponse>>(second);

        dispatcher.Call(new EchoResponse());

        Assert.Equal(["a1", "b1"], trace);
        // Called without a dispatcher, a caller passes on the false of a stage, and with no stages
        // it answers true.
        Assert.False(new NetDataCaller<EchoResponse>([new CustomMiddleWareWithResult<EchoResponse>(_ => false)]).Call(new EchoResponse()));
        Assert.True(new NetDataCaller<EchoResponse>().Call(new EchoResponse()));
    }
}
