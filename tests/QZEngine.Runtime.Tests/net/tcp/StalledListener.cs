using System.Net;
using System.Net.Sockets;

namespace QZEngine.Runtime.Tests.Networking.Tcp;

/// <summary>
/// A loopback port whose accept queue is full and never served, so a new connect to it stays pending (the
/// kernel drops its handshake) until the queue is drained by <see cref="AcceptAll"/>.
/// </summary>
internal sealed class StalledListener : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> _fillers = new();
    private readonly List<Socket> _accepted = new();

    public StalledListener()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        for (var i = 0; i < 4; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try
            {
                filler.Connect(_listener.LocalEndPoint!);
            }
            catch (SocketException)
            {
                // In progress, or queued behind the others: either fills the queue.
            }

            _fillers.Add(filler);
        }
    }

    public int Port { get; }

    /// <summary>Takes every connection waiting in the queue.</summary>
    public void AcceptAll()
    {
        _listener.Blocking = false;
        while (true)
        {
            try
            {
                _accepted.Add(_listener.Accept());
            }
            catch (SocketException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        foreach (var s in _fillers) s.Dispose();
        foreach (var s in _accepted) s.Dispose();
        _listener.Dispose();
    }
}
