using System.Net;
using System.Net.Sockets;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.Common;

/// <summary>Host-name resolution to one address.</summary>
public static class Net
{
    /// <summary>The first IPv4 address of the entry, or null.</summary>
    public static IPAddress? GetIpAddressFromIpHostEntry(IPHostEntry ipHostEntry)
    {
        ArgumentNullException.ThrowIfNull(ipHostEntry);
        foreach (var address in ipHostEntry.AddressList)
        {
            if (address.AddressFamily == AddressFamily.InterNetwork) return address;
        }
        return null;
    }

    /// <summary>
    /// A literal address calls <paramref name="callback"/> at once on this thread; a host name is looked up in the
    /// background and the callback gets the first address (or null when the lookup failed or found none) on a
    /// worker thread, so it must hand main-thread work over itself.
    /// </summary>
    public static void GetIpAddress(string host, Action<IPAddress?>? callback)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IPAddress.TryParse(host, out var literal))
        {
            callback?.Invoke(literal);
            return;
        }
        _ = LookUp(host, callback);
    }

    private static async Task LookUp(string host, Action<IPAddress?>? callback)
    {
        IPAddress? address = null;
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(host).ConfigureAwait(false);
            if (addresses.Length > 0) address = addresses[0];
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Warning("GetIpAddress {0} failed: {1}", host, e.Message);
        }

        if (callback is null) return;
        try
        {
            callback(address);
        }
        catch (Exception e)
        {
            // Nobody awaits this lookup: a throwing callback would go unseen.
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.LogException(e);
        }
    }
}
