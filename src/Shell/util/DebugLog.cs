namespace Shell.Util;

/// <summary>
/// The on-screen debug log: the most recent lines, newest last. Safe to write from any thread;
/// each line is also echoed to standard output so a run can be followed from a terminal.
/// </summary>
public static class DebugLog
{
    public const int Capacity = 200;

    private static readonly object mLock = new();
    private static readonly Queue<string> mLines = new();
    private static int mVersion;

    /// <summary>Whether lines are also written to standard output.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Changes each time a line is added or the log cleared.</summary>
    public static int Version => Volatile.Read(ref mVersion);

    public static void Write(string line)
    {
        lock (mLock)
        {
            mLines.Enqueue(line);
            while (mLines.Count > Capacity) mLines.Dequeue();
            mVersion++;
        }
        if (EchoToConsole) Console.WriteLine(line);
    }

    public static string[] Snapshot(int lastCount = Capacity)
    {
        lock (mLock)
        {
            return mLines.Skip(Math.Max(0, mLines.Count - lastCount)).ToArray();
        }
    }

    public static void Clear()
    {
        lock (mLock)
        {
            mLines.Clear();
            mVersion++;
        }
    }
}
