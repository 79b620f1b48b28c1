/*
 * Starts a process with both output streams redirected and queues each line with the time it came,
 * so that callers can wait for a text to appear. The reader callbacks enqueue through Take while
 * WaitFor polls from the caller's thread, hence the concurrent queue. Lines are never removed, so
 * a wait also sees what came before it began.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace BattleBench;

/// <summary>A process (the client, a stand-in) whose output lines are gathered with the bench's clock as they come.</summary>
internal sealed class ClientOutput : IDisposable
{
    private readonly ConcurrentQueue<(double UnixMs, string Text)> mLines = new();
    private readonly Process mProcess;

    public Process Process => mProcess;

    public ClientOutput(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        mProcess = Process.Start(info) ?? throw new InvalidOperationException(info.FileName + " did not start");
        mProcess.OutputDataReceived += (_, e) => Take(e.Data);
        mProcess.ErrorDataReceived += (_, e) => Take(e.Data);
        mProcess.BeginOutputReadLine();
        mProcess.BeginErrorReadLine();
    }

    public IEnumerable<string> Lines => mLines.Select(l => l.Text);

    /// <summary>Waits for the <paramref name="times"/>-th line holding <paramref name="text"/>; when it came (Unix ms) and the line.</summary>
    public (double UnixMs, string Line) WaitFor(string text, TimeSpan limit, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // The count starts again on each pass because the whole queue is read anew. With times
            // at 2, a matching line from an earlier step is passed over and the second is
            // returned.
            var seen = 0;
            foreach (var line in mLines)
            {
                if (line.Text.Contains(text, StringComparison.Ordinal) && ++seen == times) return line;
            }
            // Checked only after the scan, so a line already queued by a process that has since
            // ended is still found.
            if (mProcess.HasExited) throw new InvalidOperationException($"the process ended before '{text}' ×{times}:\n" + Tail());
            if (clock.Elapsed > limit) throw new TimeoutException($"no '{text}' ×{times} within {limit}:\n" + Tail());
            Thread.Sleep(20);
        }
    }

    private string Tail() => string.Join("\n", mLines.TakeLast(30).Select(l => l.Text));

    private void Take(string? text)
    {
        if (text is not null) mLines.Enqueue((DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), text));
    }

    public void Dispose()
    {
        if (!mProcess.HasExited) mProcess.Kill(entireProcessTree: true);
        mProcess.WaitForExit();
        mProcess.Dispose();
    }
}
