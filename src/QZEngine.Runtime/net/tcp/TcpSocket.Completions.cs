using System.Net.Sockets;

namespace QZEngine.Runtime.Net;

public partial class TcpSocket
{
    private void OnCompleted(object? sender, SocketAsyncEventArgs args)
    {
        var link = (Link)args.UserToken!;
        lock (_lockObject)
        {
            try
            {
                switch (args.LastOperation)
                {
                    case SocketAsyncOperation.Connect:
                        link.ConnectInFlight = false;
                        ProcessConnect(link);
                        break;
                    case SocketAsyncOperation.Receive:
                        link.ReceiveInFlight = false;
                        if (ProcessReceive(link)) ReceiveLoop(link);
                        break;
                    case SocketAsyncOperation.Send:
                        link.SendInFlight = false;
                        var next = ProcessSend(link);
                        if (next is not null) SendLoop(link, next);
                        break;
                }
            }
            catch (Exception e)
            {
                Fail(e);
            }
            finally
            {
                if (link.Closed) link.ReturnOrphans();
            }
        }
    }

    private void ProcessConnect(Link link)
    {
        if (!ReferenceEquals(link, _link) || link.Closed) return;
        var error = link.ConnectArgs.SocketError;
        if (error != SocketError.Success)
        {
            Fail(new SocketException((int)error));
            return;
        }

        _socketState = SocketState.Connected;
        OnConnected?.Invoke(Id);
        ReceiveLoop(link);
    }

    /// <summary>Starts receives into the receive stream until one is pending or the connection ends.</summary>
    private void ReceiveLoop(Link link)
    {
        while (true)
        {
            if (!ReferenceEquals(link, _link) || link.Closed) return;
            var stream = ReceiveBuffer;
            if (!link.Socket.Connected)
            {
                Disconnect(DisconnectReason.SocketIsInValid);
                return;
            }

            if (stream is null)
            {
                Disconnect(DisconnectReason.RecieveZeroByte);
                return;
            }

            link.ReceiveArgs.SetBuffer(stream.Buffer, stream.WritePosition, stream.Size - stream.WritePosition);
            link.ReceiveInFlight = true;
            bool pending;
            try
            {
                pending = link.Socket.ReceiveAsync(link.ReceiveArgs);
            }
            catch
            {
                link.ReceiveInFlight = false;
                throw;
            }

            if (pending) return;
            link.ReceiveInFlight = false;
            if (!ProcessReceive(link)) return;
        }
    }

    /// <summary>Takes in the bytes of a finished receive; false when the connection ended or the completion is stale.</summary>
    private bool ProcessReceive(Link link)
    {
        if (!ReferenceEquals(link, _link) || link.Closed) return false;
        if (!link.Socket.Connected)
        {
            Disconnect(DisconnectReason.SocketIsInValid);
            return false;
        }

        var error = link.ReceiveArgs.SocketError;
        if (error != SocketError.Success)
        {
            Fail(new SocketException((int)error));
            return false;
        }

        var count = link.ReceiveArgs.BytesTransferred;
        var stream = ReceiveBuffer;
        if (count <= 0 || stream is null)
        {
            Disconnect(DisconnectReason.RecieveZeroByte);
            return false;
        }

        stream.MoveWritePosition(count);
        OnReceiveBytes?.Invoke(Id, stream);
        if (!ReferenceEquals(link, _link) || link.Closed || !ReferenceEquals(stream, ReceiveBuffer)) return false;
        stream.ResetIndex();
        if (stream.Count == stream.Size) stream.ExpandBuffer(ReceiveGrowth);
        return true;
    }

    /// <summary>
    /// Starts sends of <paramref name="stream"/> and then of the queued streams until one is pending. Called with
    /// the lock held; the platform call itself runs with one level of the lock released, so a receive completion
    /// is not held up by a send on loopback (which does the whole delivery in the call). Meanwhile
    /// <see cref="Link.Sending"/> and <see cref="Link.SendInFlight"/> are set, so a new send queues behind this one
    /// and a close leaves the stream to this call, which returns it once the call is back.
    /// </summary>
    private void SendLoop(Link link, NetBinaryStream? stream)
    {
        while (stream is not null)
        {
            link.Sending = stream;
            link.SendArgs.SetBuffer(stream.Buffer, stream.ReadPosition, stream.Count);
            link.SendInFlight = true;
            bool pending;
            _lockObject.Exit();
            try
            {
                pending = link.Socket.SendAsync(link.SendArgs);
            }
            catch
            {
                _lockObject.Enter();
                link.SendInFlight = false;
                if (link.Closed) link.ReturnOrphans();
                throw;
            }

            _lockObject.Enter();
            // A pending send belongs to its completion, which may have run already: the link is not touched here.
            if (pending) return;
            link.SendInFlight = false;
            stream = ProcessSend(link);
        }

        if (link.Closed) link.ReturnOrphans();
    }

    /// <summary>Accounts a finished send; answers the stream to send next (the rest of a short send, or the next queued one).</summary>
    private NetBinaryStream? ProcessSend(Link link)
    {
        var stream = link.Sending;
        if (stream is null)
        {
            if (ReferenceEquals(link, _link)) Disconnect(DisconnectReason.RecieveNullBuffer);
            return null;
        }

        if (!ReferenceEquals(link, _link) || link.Closed) return null;
        if (!link.Socket.Connected)
        {
            Disconnect(DisconnectReason.SocketIsInValid);
            return null;
        }

        var error = link.SendArgs.SocketError;
        if (error != SocketError.Success)
        {
            Fail(new SocketException((int)error));
            return null;
        }

        stream.MoveReadPosition(link.SendArgs.BytesTransferred);
        if (stream.Count > 0) return stream;
        link.Sending = null;
        ReturnSent(stream);
        return _sendQueue.Count > 0 ? _sendQueue.Dequeue() : null;
    }

    /// <summary>Closes the link's platform socket and returns every stream whose send can no longer start or finish.</summary>
    private void CloseLink(Link link)
    {
        if (link.Closed) return;
        link.Closed = true;
        var socket = link.Socket;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e)
        {
            Logger?.Error("Socket shutdown failed: {0}", e.Message);
        }

        try
        {
            socket.Close();
        }
        catch (Exception e)
        {
            Logger?.Error("Socket close failed: {0}", e.Message);
        }

        while (_sendQueue.Count > 0) ReturnSent(_sendQueue.Dequeue());
        link.ReturnOrphans();
    }

    private static void ReturnSent(NetBinaryStream stream)
    {
        stream.UserData = null;
        stream.Recycle();
    }

    /// <summary>
    /// One connect attempt: its platform socket and the reusable arguments of its three operations. A stream
    /// or buffer an operation still holds when the attempt is closed goes back to the pool when that operation
    /// has come back, never while the platform may still touch it.
    /// </summary>
    private sealed class Link
    {
        public Link(Socket socket, EventHandler<SocketAsyncEventArgs> onCompleted)
        {
            Socket = socket;
            ConnectArgs = NewArgs(onCompleted);
            ReceiveArgs = NewArgs(onCompleted);
            SendArgs = NewArgs(onCompleted);
        }

        public Socket Socket { get; }

        public SocketAsyncEventArgs ConnectArgs { get; }

        public SocketAsyncEventArgs ReceiveArgs { get; }

        public SocketAsyncEventArgs SendArgs { get; }

        public bool Closed { get; set; }

        public bool ConnectInFlight { get; set; }

        public bool ReceiveInFlight { get; set; }

        public bool SendInFlight { get; set; }

        /// <summary>The stream whose send is started and not finished.</summary>
        public NetBinaryStream? Sending { get; set; }

        /// <summary>The released receive stream, returned when the pending receive comes back.</summary>
        public NetBinaryStream? ReceiveBufferToReturn { get; set; }

        public void ReturnOrphans()
        {
            if (!SendInFlight && Sending is not null)
            {
                var sending = Sending;
                Sending = null;
                ReturnSent(sending);
            }

            if (!ReceiveInFlight && ReceiveBufferToReturn is not null)
            {
                var receive = ReceiveBufferToReturn;
                ReceiveBufferToReturn = null;
                receive.Recycle();
            }

            if (!SendInFlight && !ReceiveInFlight && !ConnectInFlight)
            {
                ConnectArgs.Dispose();
                ReceiveArgs.Dispose();
                SendArgs.Dispose();
            }
        }

        private SocketAsyncEventArgs NewArgs(EventHandler<SocketAsyncEventArgs> onCompleted)
        {
            var args = new SocketAsyncEventArgs { UserToken = this };
            args.Completed += onCompleted;
            return args;
        }
    }
}
