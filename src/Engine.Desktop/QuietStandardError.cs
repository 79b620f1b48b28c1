using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Sends the process's standard error (file descriptor 2) to /dev/null while it lives. Native libraries that print
/// their own diagnostics there (the system sound library lists every device it failed to open) stay quiet; the
/// caller reports the outcome in its own words. Only where the C library is at hand; elsewhere it does nothing.
/// </summary>
internal sealed class QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private readonly int mSaved = -1;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            var sink = open("/dev/null", WriteOnly);
            if (sink < 0) return;
            mSaved = dup(StandardError);
            if (mSaved >= 0) dup2(sink, StandardError);
            close(sink);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            mSaved = -1;
        }
    }

    public void Dispose()
    {
        if (mSaved < 0) return;
        dup2(mSaved, StandardError);
        close(mSaved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc")] private static extern int dup(int fd);
    [DllImport("libc")] private static extern int dup2(int from, int to);
    [DllImport("libc")] private static extern int close(int fd);
}
