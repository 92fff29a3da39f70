/*
 * Checks how Net.GetIpAddress hands over its answer and which address GetIpAddressFromIpHostEntry
 * picks. A literal address is answered inside the call, so that test reads plain locals straight
 * afterwards. Host names are answered later, so those tests pass the result through a
 * TaskCompletionSource and await it under a time limit, which turns a callback that never comes
 * into a failure instead of a hang.
 */
using System.Net;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Tests.Utils.Common;

public sealed class NetTests
{
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void A_literal_address_calls_back_before_returning_on_the_same_thread(string host)
    {
        IPAddress? got = null;
        // No managed thread has the id -1, so a callback that never ran would fail the thread
        // check too.
        var thread = -1;

        global::QZEngine.Runtime.Utils.Common.Net.GetIpAddress(host, a =>
        {
            got = a;
            thread = Environment.CurrentManagedThreadId;
        });

        Assert.Equal(IPAddress.Parse(host), got);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public async Task A_host_name_returns_first_and_calls_back_later()
    {
        // Continuations run asynchronously so that the rest of the test does not execute inside
        // the callback, on the thread that completes the lookup.
        var called = new TaskCompletionSource<IPAddress?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var returned = false;
        var calledBeforeReturn = false;
        var caller = Environment.CurrentManagedThreadId;

        // Only the calling thread can call back inside the call: until it sets the flag it is still in GetIpAddress.
        global::QZEngine.Runtime.Utils.Common.Net.GetIpAddress("localhost", a =>
        {
            calledBeforeReturn = Environment.CurrentManagedThreadId == caller && !Volatile.Read(ref returned);
            called.TrySetResult(a);
        });
        Volatile.Write(ref returned, true);

        var address = await called.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(address);
        Assert.True(IPAddress.IsLoopback(address));
        Assert.False(calledBeforeReturn);
    }

    [Fact]
    public async Task A_failed_lookup_calls_back_with_null()
    {
        var called = new TaskCompletionSource<IPAddress?>(TaskCreationOptions.RunContinuationsAsynchronously);

        // The .invalid top-level domain is reserved and never resolves, so the lookup fails with
        // or without a network.
        global::QZEngine.Runtime.Utils.Common.Net.GetIpAddress("no-such-host.invalid", a => called.TrySetResult(a));

        Assert.Null(await called.Task.WaitAsync(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void The_first_ipv4_address_of_an_entry()
    {
        var entry = new IPHostEntry { AddressList = [IPAddress.IPv6Loopback, IPAddress.Parse("10.0.0.2"), IPAddress.Loopback] };

        Assert.Equal(IPAddress.Parse("10.0.0.2"), global::QZEngine.Runtime.Utils.Common.Net.GetIpAddressFromIpHostEntry(entry));
        Assert.Null(global::QZEngine.Runtime.Utils.Common.Net.GetIpAddressFromIpHostEntry(new IPHostEntry { AddressList = [IPAddress.IPv6Loopback] }));
    }
}
