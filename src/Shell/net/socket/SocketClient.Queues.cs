namespace Network;

/// <remarks>
/// Received records wait in arrival order in the event queue, and <see cref="Update"/> delivers one per call. A
/// reply to a request that awaits it (<see cref="SocketProtocol.AwaitsReply"/>) keeps that order too, unless
/// <see cref="MAX_EVENTS_AHEAD_OF_REPLY"/> or more records are ahead of it: then it goes to the reply queue, which
/// is delivered first, so a burst of pushes read before a reply delays it by about a second of frames, not by the
/// whole burst. The event queue is bounded by <see cref="MAX_QUEUED_EVENTS"/> records and
/// <see cref="MAX_QUEUED_BYTES"/> bytes of decoded bodies: over the bytes, frames already received wait undecoded;
/// full either way, the receive loop stops reading the socket (the server's sends then wait in the network) until
/// delivery makes room. So the queue holds at most its budget and the one frame that went over it.
/// The reply queue needs no bound of its own: it holds at most one record per awaited request.
/// </remarks>
public partial class SocketClient
{
    /// <summary>Records the event queue takes before reading pauses: room for a burst of a few thousand pushes.</summary>
    public const int MAX_QUEUED_EVENTS = 4096;

    /// <summary>Records ahead of an awaited reply from which it overtakes them: about a second of frames.</summary>
    public const int MAX_EVENTS_AHEAD_OF_REPLY = 60;

    /// <summary>
    /// Bytes the queued records took to receive and decode (body, inflation, decoded values) before reading pauses:
    /// a few small frames' worth is far below it, while a few hostile bodies that decode to many times their size fill it.
    /// </summary>
    public const int MAX_QUEUED_BYTES = 16 * 1024 * 1024;

    private readonly Queue<SocketProtocol> mReplyQueue = new();
    private readonly HashSet<(int Sn, int Dest, int Cmd)> mAwaiting = new();
    private long mQueuedBytes;
    private int mQueuedReplies;
    private TaskCompletionSource? mRoom;
    private byte[] mHeld = new byte[StateObject.BufferSize];
    private int mHeldLength;
    private int mReadingPauses;

    /// <summary>Requests that await a reply not yet delivered (sent or queued, or answered and waiting for delivery).</summary>
    public int AwaitingReplies
    {
        get
        {
            lock (mLocker) return mAwaiting.Count + mQueuedReplies;
        }
    }

    /// <summary>Records received and not yet delivered, besides replies that overtook them: a reply may still be behind them.</summary>
    public int QueuedEvents
    {
        get
        {
            lock (mLocker) return mRecvQueue.Count;
        }
    }

    /// <summary>How many times the receive loop has paused on a full event queue, ever.</summary>
    public int ReadingPauses
    {
        get
        {
            lock (mLocker) return mReadingPauses;
        }
    }

    /// <summary>True while the receive loop is paused because the event queue is full.</summary>
    public bool IsReadingPaused
    {
        get
        {
            lock (mLocker) return mRoom is not null;
        }
    }

    // Caller holds the lock.
    private void Enqueue(SocketProtocol record, int bodyBytes)
    {
        if (record.AwaitsReply) mQueuedReplies++;
        if (record.AwaitsReply && mRecvQueue.Count >= MAX_EVENTS_AHEAD_OF_REPLY)
        {
            mReplyQueue.Enqueue(record);
            return;
        }
        record.QueuedBytes = bodyBytes;
        mQueuedBytes += bodyBytes;
        mRecvQueue.Enqueue(record);
    }

    // Caller holds the lock. A waiting reply first, else the oldest event.
    private bool TryDequeue(out SocketProtocol record)
    {
        if (!mReplyQueue.TryDequeue(out record!) && !TryDequeueEvent(out record)) return false;
        if (record.AwaitsReply) mQueuedReplies--;
        return true;
    }

    private bool TryDequeueEvent(out SocketProtocol record)
    {
        if (!mRecvQueue.TryDequeue(out record!)) return false;
        mQueuedBytes -= record.QueuedBytes;
        // resume below three quarters, so a full queue does not wake the receive loop for every record delivered
        if (mRoom is not null && mRecvQueue.Count <= MAX_QUEUED_EVENTS * 3 / 4 && mQueuedBytes <= MAX_QUEUED_BYTES * 3L / 4) OpenRoom();
        return true;
    }

    private bool IsOverBudget => mQueuedBytes >= MAX_QUEUED_BYTES;

    /// <summary>
    /// Parses what was received and left waiting while the queue was over budget, then completes when the queue has
    /// room and nothing waits; the receive loop awaits it before every read (again after it completes).
    /// </summary>
    internal Task WaitForRoom()
    {
        lock (mLocker)
        {
            ParseWaiting();
            if (mHeldLength == 0 && mRecvQueue.Count < MAX_QUEUED_EVENTS && !IsOverBudget) return Task.CompletedTask;
            if (mRoom is null)
            {
                // continuations run on the pool, never inside the main thread's Update
                mRoom = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                mReadingPauses++;
            }
            return mRoom.Task;
        }
    }

    // Caller holds the lock.
    private void OpenRoom()
    {
        mRoom?.TrySetResult();
        mRoom = null;
    }

    // Caller holds the lock.
    private void ClearQueues()
    {
        mRecvQueue.Clear();
        mReplyQueue.Clear();
        mAwaiting.Clear();
        mQueuedBytes = 0;
        mQueuedReplies = 0;
        mHeldLength = 0;
        OpenRoom(); // a paused loop wakes, finds its adapter stopped and ends
    }
}
