/*
 * Checks the lifetimes AddNetServices gives the network types: registry and helper resolve to one
 * shared object, a request connection to a new one per resolve. The delegate passed to the base
 * constructor supplies the registrations that QZServices resolves.
 */
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services;

namespace QZEngine.Runtime.Tests.Networking;

public sealed class NetServiceCollectionExtensionsTests : RuntimeServicesBase
{
    public NetServiceCollectionExtensionsTests()
        : base(static c => c.AddNetServices())
    {
    }

    [Fact]
    public void The_registry_and_the_helper_are_one_each_and_every_request_connection_is_new()
    {
        var helper = QZServices.GetRequired<NetHelper>();

        Assert.Same(QZServices.GetRequired<INetConnections>(), QZServices.GetRequired<INetConnections>());
        Assert.Same(helper, QZServices.GetRequired<NetHelper>());
        Assert.NotSame(QZServices.GetRequired<INetConnection>(), QZServices.GetRequired<INetConnection>());
        Assert.NotSame(helper.Connection, new NetHelper().Connection);
        // Creating connections must register nothing: the registry and the active list are both
        // still empty here.
        Assert.Equal(0, ((NetConnections)QZServices.GetRequired<INetConnections>()).Count);
        Assert.Empty(NetConnection.ActiveConnections);
    }
}
