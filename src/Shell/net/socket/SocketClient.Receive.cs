using System.Globalization;
using Shell.Util;

namespace Network;

public partial class SocketClient
{
    private const int ServerHeaderLength = 24;

    /// <summary>Largest frame (head and length field included) the receive buffer can hold.</summary>
    public const int MAX_FRAME_SIZE = MAX_RECV_BUFFER_SIZE;

    /// <summary>
    /// Appends a received chunk behind the unread bytes and parses every complete frame in it, in as many steps as
    /// the buffer needs: a frame filling the whole buffer is parsed before the rest of the chunk goes in. Parsing
    /// stops while the decoded records waiting for delivery are over their budget; the bytes not parsed yet wait
    /// (the rest of the chunk is held) until <see cref="WaitForRoom"/> finds room. A frame announcing more than the
    /// buffer can ever hold throws, which ends the receive loop and the connection.
    /// </summary>
    internal void OnReceived(SocketAdapter? adapter, SocketData data)
    {
        lock (mLocker)
        {
            if (adapter != mSocket) return;
            var chunk = data.buffer.AsSpan(0, data.length);
            if (mHeldLength == 0) chunk = chunk[Take(chunk)..];
            Hold(chunk);
        }
    }

    // Caller holds the lock. Parses what waits in the buffer, then takes in what was held back, while under budget.
    private void ParseWaiting()
    {
        SplitFrames();
        if (mHeldLength == 0) return;
        var taken = Take(mHeld.AsSpan(0, mHeldLength));
        mHeld.AsSpan(taken, mHeldLength - taken).CopyTo(mHeld);
        mHeldLength -= taken;
    }

    // Caller holds the lock. Appends and parses as much of the bytes as the budget allows; returns how many it took.
    private int Take(ReadOnlySpan<byte> bytes)
    {
        var taken = 0;
        while (taken < bytes.Length && !IsOverBudget)
        {
            if (mRecvBuffer.BytesRemaining < bytes.Length - taken) mRecvBuffer.Compact();
            var count = Math.Min(bytes.Length - taken, mRecvBuffer.BytesRemaining);
            if (count == 0) throw new InvalidDataException("the receive buffer is full of one incomplete frame");
            mRecvBuffer.Append(bytes.Slice(taken, count));
            taken += count;
            SplitFrames();
        }
        return taken;
    }

    private void Hold(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return;
        if (mHeld.Length - mHeldLength < bytes.Length) Array.Resize(ref mHeld, Math.Max(mHeld.Length * 2, mHeldLength + bytes.Length));
        bytes.CopyTo(mHeld.AsSpan(mHeldLength));
        mHeldLength += bytes.Length;
    }

    // Scans in steps of 4 bytes for the head; a frame not yet complete waits for more data.
    private void SplitFrames()
    {
        while (mRecvBuffer.BytesAvailable >= HEAD_LENGTH && !IsOverBudget)
        {
            var head = 0;
            mRecvBuffer.Read(ref head);
            if (head != PACKAGE_HEAD) continue;
            var length = 0;
            mRecvBuffer.Read(ref length);
            if (length > MAX_FRAME_SIZE - HEAD_LENGTH)
            {
                Logger.Log($"数据帧过大: 长度 {length} 超过接收缓冲 {MAX_FRAME_SIZE - HEAD_LENGTH}");
                throw new InvalidDataException($"frame length {length} exceeds the receive buffer");
            }
            if (mRecvBuffer.BytesAvailable < length)
            {
                mRecvBuffer.Position -= HEAD_LENGTH;
                return;
            }
            ParseFrame(length);
        }
    }

    // The cursor stands after the length field; it ends behind the frame whatever happens (a length too short for
    // the header skips that many bytes, a negative one none).
    private void ParseFrame(int length)
    {
        var end = mRecvBuffer.Position + Math.Max(length, 0);
        var record = new SocketProtocol { Status = (int)EReplyStatus.Received };
        // what the body, its inflation and its decoding allocate: at least what the queued record holds on to
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            if (length < ServerHeaderLength) throw new InvalidDataException($"frame length {length} is shorter than its header");
            int sn = 0, dest = 0, cmd = 0, format = 0;
            long time = 0;
            mRecvBuffer.Read(ref sn);
            mRecvBuffer.Read(ref dest);
            mRecvBuffer.Read(ref cmd);
            mRecvBuffer.Read(ref time);
            mRecvBuffer.Read(ref format);
            record.Sn = sn;
            record.Dest = dest;
            record.Cmd = cmd;
            record.Time = time;
            // the header alone says whether a waiting request is answered, even when the body turns out unreadable
            record.AwaitsReply = mAwaiting.Remove((sn, dest, cmd));
            var body = Array.Empty<byte>();
            mRecvBuffer.Read(ref body, length - ServerHeaderLength);
            if (format is 1 or 3) body = SocketAdapter.Decompress(body);
            if (FillBody(record, format, body)) Enqueue(record, AllocatedSince(allocatedBefore));
            else Enqueue(Failure(-3, record.AwaitsReply), 0);
        }
        catch (Exception e)
        {
            Logger.Log($"数据解析失败: {record.Dest}-{record.Cmd} 序号:{record.Sn} {e.GetType().Name}: {e.Message}");
            Enqueue(Failure(-2, record.AwaitsReply), 0);
        }
        mRecvBuffer.Position = end;
    }

    // False when the body needs a protocol-buffers type that nobody registered.
    private bool FillBody(SocketProtocol record, int format, byte[] body)
    {
        switch (format)
        {
            case 0:
            case 1:
                record.Response = AMFCoder.Decode(body);
                return true;
            case 2:
            case 4:
                record.ResponseBytes = new ByteBuffer(body);
                return record is not { Dest: 42, Cmd: 2 } || FillProtobuf(record, body);
            case 3:
                record.ResponseBytes = new ByteBuffer(body);
                return record is { Dest: 2, Cmd: 24 } || FillProtobuf(record, body);
            default:
                record.ResponseBytes = new ByteBuffer(body);
                return FillProtobuf(record, body);
        }
    }

    private bool FillProtobuf(SocketProtocol record, byte[] body)
    {
        if (!mProtocols.TryGetValue(string.Create(CultureInfo.InvariantCulture, $"{record.Dest}-{record.Cmd}"), out var type)) return false;
        record.Response = new ASObject { ["data"] = ProtobufCoder.Decode(body, type) };
        return true;
    }

    private static int AllocatedSince(long before) => (int)Math.Min(int.MaxValue, GC.GetAllocatedBytesForCurrentThread() - before);

    private static SocketProtocol Failure(int code, bool awaitsReply) =>
        new() { Status = (int)EReplyStatus.ReceiveFailed, Sn = code, AwaitsReply = awaitsReply };
}
