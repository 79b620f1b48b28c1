/*
 * Starts the game client headless, follows its output and stops it once the script start is
 * reached. The output handler runs on other threads: it counts download lines, records the time
 * and signals the event the caller waits on. The state of the data folder decides whether the
 * start is fresh or warm.
 */
using System.Diagnostics;

namespace StartupBench;

/// <summary>One headless client process, timed from its start to the script-start line of its log.</summary>
internal static class ClientRun
{
    private const string ScriptStartLine = "[startup] resources are current: script start";

    /// <summary>Milliseconds to the script start and the number of files the start downloaded.</summary>
    public static (double Ms, int Downloads) ToScriptStart(string app, string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.dll"), "--headless", "--frames", "100000", "--log", "--app", app, "--data", data })
            info.ArgumentList.Add(a);
        // Started before the process, so launching the runtime counts towards the result.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var downloads = 0;
        double? reached = null;
        var done = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith("本地缺少文件：", StringComparison.Ordinal)) Interlocked.Increment(ref downloads);
            // Only the first matching line sets the time.
            if (reached is null && e.Data.Contains(ScriptStartLine, StringComparison.Ordinal))
            {
                reached = clock.Elapsed.TotalMilliseconds;
                done.Set();
            }
        };
        // Standard error is read and dropped, because a full pipe would block the client.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var finished = done.Wait(TimeSpan.FromMinutes(3));
        process.Kill();
        // Without a timeout this also waits for the redirected output to be handled, so the
        // download count is final when it is returned.
        process.WaitForExit();
        if (!finished) throw new TimeoutException("the client did not reach the script start within 3 minutes");
        return (reached!.Value, downloads);
    }
}
