/*
 * Runs an extra Xvfb server for as long as the object lives. The constructor returns only once the
 * server's socket file exists, so clients can then be started on Name. Pointer.Display is left
 * alone, so the pointer moves here only through Pointer.On.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>An Xvfb display of the test's own, for a second client whose window must not cover the first one's.</summary>
internal sealed class SecondDisplay : IDisposable
{
    private readonly Process mServer;

    public SecondDisplay()
    {
        // A socket or a lock file marks a number as taken: with 400 and 401 in use this gives 402,
        // and 0 when none is left.
        var number = Enumerable.Range(400, 100).FirstOrDefault(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        Assert.True(number > 0, "no free display number in 400-499");
        Name = ":" + number;
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Name, "-screen", "0", "1334x750x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        mServer = Process.Start(info)!;
        // its chatter must not fill the pipes
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        mServer.OutputDataReceived += (_, _) => { };
        mServer.ErrorDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        mServer.BeginOutputReadLine();
        mServer.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            // A server that dies early fails here with its own error lines, without using up the
            // ten seconds.
            if (mServer.HasExited) Assert.Fail("Xvfb " + Name + " ended: " + string.Join("\n", said));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "Xvfb " + Name + " did not start");
            Thread.Sleep(50);
        }
    }

    public string Name { get; }

    public void Dispose()
    {
        if (!mServer.HasExited) mServer.Kill();
        mServer.WaitForExit(5000);
        mServer.Dispose();
    }
}
