namespace Network;

public partial class SocketClient
{
    /// <summary>
    /// Queues a request and sends the first queued one when nothing is in flight and the client is connected;
    /// without a message it only tries to send. A request whose frame would not fit the send buffer is refused
    /// with a log line and never queued, so later requests still go out.
    /// </summary>
    public void PushMessage(SocketProtocol? message)
    {
        lock (mLocker)
        {
            if (message is not null)
            {
                var frameLength = HEAD_LENGTH + 20 + (message.Request?.Length ?? 0);
                if (frameLength > MAX_SEND_BUFFER_SIZE)
                    mListener.OnLog($"请求数据过大, 未发送: {message.Dest}-{message.Cmd} 序号:{message.Sn} 长度:{frameLength} 上限:{MAX_SEND_BUFFER_SIZE}");
                else
                {
                    mSendQueue.Enqueue(message);
                    if (message.AwaitsReply) mAwaiting.Add((message.Sn, message.Dest, message.Cmd));
                }
            }
            if (!mIsSending && mSendQueue.Count > 0 && mStatus == ENetStatus.Connected) Send(mSendQueue.Dequeue());
        }
    }

    // Caller holds the lock. Without an adapter (stopped from the main thread meanwhile) nothing is sent.
    private void Send(SocketProtocol message)
    {
        var adapter = mSocket;
        if (adapter is null) return;
        var body = message.Request ?? [];
        mIsSending = true;
        mSendBuffer.Clear();
        mSendBuffer.Write(PACKAGE_HEAD);
        mSendBuffer.Write(20 + body.Length);
        mSendBuffer.Write(message.Sn);
        mSendBuffer.Write(message.Dest);
        mSendBuffer.Write(message.Cmd);
        mSendBuffer.Write(0L);
        mSendBuffer.Write(body);
        adapter.Send(mSendBuffer.Data, 0, mSendBuffer.Length);
    }

    private void OnSent(SocketAdapter adapter)
    {
        lock (mLocker)
        {
            if (adapter != mSocket) return;
            mIsSending = false;
            mSendBuffer.Clear();
            if (mSendQueue.Count > 0) Send(mSendQueue.Dequeue());
        }
    }

    private void OnSendFailed(SocketAdapter adapter, object? code)
    {
        lock (mLocker)
        {
            if (adapter != mSocket) return;
            mIsSending = false;
            Enqueue(new SocketProtocol { Status = (int)EReplyStatus.SendFailed, Sn = code is int value ? value : 0 }, 0);
        }
    }
}
