/*
 * Carries a connection's messages in both directions. Going out, FlushPending moves requests from
 * the pending queue into one stream and files each under its id in the waiting map. Coming in,
 * OnReceiveMessage cuts a batch into frames, and ReadFrameContent matches each one to its waiting
 * request and queues the decoded record. Callbacks run after the batch is decoded and its stream
 * recycled. The _delivering counter links the two directions: while it is above zero SendMessage
 * just queues, and the outermost delivery pass flushes at its end.
 */
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Net;

public sealed partial class NetConnection
{
    private const string Redacted = "(contents not logged)";

    /// <summary>Writes every pending request into one pooled stream and hands it to the registry, which owns it from then on.</summary>
    private void FlushPending()
    {
        if (_pendingNetRequestQueue.Count == 0) return;
        // Throws when no serializer is set. Being read before the stream is taken and the first
        // record dequeued, it leaves the queue intact in that case.
        var serializer = Serializer;
        var withName = IsSerializerWithName;
        var stream = NetBinaryStreamPool.Get(NetBinaryStreamPool.NetStreamSize, true);
        var now = NetRequest.TimeService.LocalSeconds;
        while (_pendingNetRequestQueue.Count > 0)
        {
            var record = _pendingNetRequestQueue.Dequeue();
            record.NetRequestStat.RequestTime = now;
            var message = record.Message!;
            if (withName) serializer.SerializeWithName(stream, record.RequestId, message);
            else serializer.SerializeWithId(stream, record.RequestId, message);
            if (_netMonitor is { } monitor)
            {
                monitor.BeginNetMessage(record.RequestId, true);
                monitor.SetMessageBuffer(record.RequestId, true, stream.UnreadSpan.ToArray());
                monitor.SetNetRequest(record.RequestId, true, withName, record);
                monitor.EndNetMessage(record.RequestId, true);
            }

            _debugLogger?.Info("SendMessage RequestId:{0} MessageName:{1} message:{2}", record.RequestId, record.MessageName, TextOf(message, message));
            // Filed under the id written into the frame, which is how ReadFrameContent finds the
            // record again. A resent request passes here too and keeps its id.
            _waitingResponseNetRequestQueue[record.RequestId] = record;
        }

        // With no registered connection the registry returns the stream to its pool; the requests
        // stay in the waiting map until they are resent, released or disposed.
        _netConnections.SendMessage(_connectionId, stream);
    }

    private void OnReceiveMessage(int id, NetBinaryStream stream)
    {
        // Every frame of a batch arrived in one receive: they share one response time.
        _batchTime = NetRequest.TimeService.LocalSeconds;
        try
        {
            while (stream.Count > 0)
            {
                if (!ReadFrame(stream)) break;
            }
        }
        finally
        {
            stream.Recycle();
        }

        DeliverDispatchQueue();
    }

    /// <summary>Reads the frame at the read position and moves past it by its own length; false when no whole frame is left.</summary>
    private bool ReadFrame(NetBinaryStream stream)
    {
        var start = stream.ReadPosition;
        var length = stream.Count >= PackageDefault.PackageLengthSize ? NetBinaryStream.ToInt(stream.Buffer, start, true) : -1;
        // The declared length excludes its own prefix. With 30 bytes left after the prefix, 30 is
        // the largest length accepted; 31, a negative value or a prefix that does not fit ends the
        // batch, since the start of the next frame cannot be known.
        if (length < 0 || length > stream.Count - PackageDefault.PackageLengthSize)
        {
            _logger.Error("OnReceiveMessage broken frame: declared length {0}, {1} bytes left", length, stream.Count);
            return false;
        }

        var end = start + PackageDefault.PackageLengthSize + length;
        try
        {
            ReadFrameContent(stream);
        }
        catch (Exception e)
        {
            _logger.Error("OnReceiveMessage frame skipped, the codec failed: {0}", e.Message);
        }

        stream.MoveReadPositionTo(end);
        return true;
    }

    private void ReadFrameContent(NetBinaryStream stream)
    {
        var serializer = Serializer;
        var withName = IsSerializerWithName;
        var copy = _netMonitor is null ? null : stream.UnreadSpan.ToArray();
        var messageName = string.Empty;
        uint messageId = 0;
        int requestId;
        int packetId;
        int msgSize;
        if (withName) serializer.DeserializeMetaWithName(stream, out _, out requestId, out messageName, out packetId, out msgSize);
        else serializer.DeserializeMetaWithId(stream, out _, out requestId, out messageId, out packetId, out msgSize);

        // A rejected frame is left before the waiting map is touched, so its request keeps waiting
        // and can still time out or be resent.
        if (_packetValidator is { } validator && !validator(packetId, requestId)) return;
        if (_netMonitor is { } monitor)
        {
            monitor.BeginNetMessage(requestId, false);
            monitor.SetMessageBuffer(requestId, false, copy!);
        }

        NetRequest? record;
        if (requestId == NotifyRequestId)
        {
            record = NetRequest.Get();
            record.RequestId = requestId;
        }
        else if (!_waitingResponseNetRequestQueue.Remove(requestId, out record))
        {
            // Reached for an id that is not waiting. The first response removes the entry, so a
            // second one with the same id ends here.
            _logger.Error("OnReceiveMessage NetRequest Not Find. {0}, {1}", requestId, messageName);
            return;
        }

        record.PacketId = packetId;
        record.ResponseMessageName = messageName;
        record.ResponseMessageId = messageId;
        record.NetRequestStat.ResponseMessageTime = _batchTime;
        NetMessage? response;
        try
        {
            response = withName
                ? serializer.DeserializeMessageWithName(stream, messageName, msgSize)
                : serializer.DeserializeMessageWithId(stream, messageId, msgSize);
        }
        catch
        {
            // The record has left the waiting map and is in no queue yet, so this is the last
            // place that can return it. The rethrow lets ReadFrame log the failure and go on to
            // the next frame.
            Drop(record);
            throw;
        }

        if (response is null)
        {
            _logger.Error("OnReceiveMessage message == null! RequestId: {0}", requestId);
            Drop(record);
            return;
        }

        record.ResponseMessage = response;
        _debugLogger?.Info("ReceiveMessage PacketId:{0} RequestId:{1} MessageName:{2} Message:{3}", packetId, requestId, messageName,
            TextOf(record.Message, response));
        _pendingDispatchNetRequestQueue.Enqueue(record);
    }

    /// <summary>Hands each decoded response to its request's callback, or to the push handler.</summary>
    private void DeliverDispatchQueue()
    {
        // A counter and not a flag, because a callback may start a nested pass, for instance
        // through CheckRequestTimeOut.
        _delivering++;
        try
        {
            DeliverEach();
        }
        finally
        {
            _delivering--;
        }

        // Requests that the callbacks sent leave together, in one stream, as soon as the pass is over.
        if (_delivering == 0) FlushPending();
    }

    private void DeliverEach()
    {
        while (_pendingDispatchNetRequestQueue.Count > 0)
        {
            // Taken out before its callback runs, so a Release called from the callback cannot
            // return this record to the pool a second time.
            var record = _pendingDispatchNetRequestQueue.Dequeue();
            try
            {
                var response = record.ResponseMessage!;
                response.NetRequest = null;
                if (record.CallBack is { } callback)
                {
                    response.NetRequest = record.Message;
                    callback(record.PacketId, response);
                }
                else if (_registerAllPushToOneHandler)
                {
                    // Responses to requests sent with a null callback come here as well as pushes.
                    _onServerPush?.Invoke(record.PacketId, response);
                }

                record.NetRequestStat.AnalysisMessageTime = DateTime.UtcNow.Ticks;
                if (_netMonitor is { } monitor)
                {
                    monitor.SetNetRequest(record.RequestId, false, IsSerializerWithName, record);
                    monitor.EndNetMessage(record.RequestId, false);
                }
            }
            finally
            {
                // Runs even when the callback throws; the exception then leaves the remaining
                // records queued for the next pass.
                NetRequest.Put(record);
            }
        }
    }

    /// <summary>The dump of <paramref name="message"/> for the traffic logger, or a placeholder when the request is sensitive.</summary>
    private object TextOf(NetMessage? request, NetMessage message) =>
        _isSensitive is { } sensitive && (sensitive(message) || (request is not null && sensitive(request)))
            ? Redacted + " " + message.GetType().Name
            : message;
}
