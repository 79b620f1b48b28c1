namespace Shell.Net;

/// <summary>Bytes the game socket and the HTTP requests moved since the start, for the frame profiler. Any thread.</summary>
public static class NetCounters
{
    private static long mSocketSent, mSocketReceived, mHttpReceived;

    public static long SocketSent => Interlocked.Read(ref mSocketSent);
    public static long SocketReceived => Interlocked.Read(ref mSocketReceived);
    public static long HttpReceived => Interlocked.Read(ref mHttpReceived);

    public static void AddSocketSent(int bytes) => Interlocked.Add(ref mSocketSent, bytes);
    public static void AddSocketReceived(int bytes) => Interlocked.Add(ref mSocketReceived, bytes);
    public static void AddHttpReceived(long bytes) => Interlocked.Add(ref mHttpReceived, bytes);
}
