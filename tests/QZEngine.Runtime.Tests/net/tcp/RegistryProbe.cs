using System.Diagnostics;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;

namespace QZEngine.Runtime.Tests.Networking.Tcp;

/// <summary>
/// A real connection registry with one connection whose owner callbacks record every event delivered on the
/// test thread, and copy then return every received batch.
/// </summary>
internal sealed class RegistryProbe : IDisposable
{
    private static readonly TimeSpan s_deadline = TimeSpan.FromSeconds(30);

    public RegistryProbe(IQZLogger? logger = null)
    {
        Logger = logger;
    }

    public NetConnections Registry { get; } = new();

    public IQZLogger? Logger { get; }

    public int Id { get; private set; }

    public List<string> Events { get; } = new();

    public List<byte[]> Batches { get; } = new();

    public byte[] Received => Batches.SelectMany(b => b).ToArray();

    public int NewConnect(string host, int port, IPackage? package = null)
    {
        Id = Registry.NewConnect(host, port, package, OnMessage, OnDisconnect, OnError, OnConnect, Logger);
        return Id;
    }

    public void Open(string host, int port, IPackage? package = null)
    {
        NewConnect(host, port, package);
        Registry.OpenConnect(Id);
    }

    /// <summary>Delivers events on this thread until <paramref name="condition"/> holds; fails after 10 s.</summary>
    public async Task PumpUntilAsync(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Registry.Update(0);
            if (condition()) return;
            if (clock.Elapsed > s_deadline) throw new TimeoutException("Events so far: " + string.Join(", ", Events));
            await Task.Delay(1);
        }
    }

    /// <summary>Delivers events for a short while, for checks that something does not happen.</summary>
    public async Task PumpForAsync(TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            Registry.Update(0);
            await Task.Delay(1);
        }

        Registry.Update(0);
    }

    /// <summary>A pooled big-endian stream holding <paramref name="bytes"/>.</summary>
    public static NetBinaryStream Pooled(byte[] bytes)
    {
        var stream = NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true);
        stream.Write(bytes);
        return stream;
    }

    public void Dispose() => Registry.Release();

    private void OnMessage(int id, NetBinaryStream batch)
    {
        Batches.Add(batch.DataBuffer);
        batch.Recycle();
    }

    private void OnDisconnect(int id, DisconnectReason reason) => Events.Add("Disconnected " + reason);

    private void OnError(int id, string text) => Events.Add("Error " + text);

    private void OnConnect(int id) => Events.Add("Connected");
}
