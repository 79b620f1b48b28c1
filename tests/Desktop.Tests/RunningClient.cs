using System.Collections.Concurrent;
using System.Diagnostics;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// A client (or run.sh) started as its own process whose output lines are gathered as they come, so a test can wait
/// for a line while it drives the window. Disposing kills what is still running.
/// </summary>
internal sealed class RunningClient : IDisposable
{
    private readonly ConcurrentQueue<string> mLines = new();

    public RunningClient(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        Process = Process.Start(info)!;
        Process.OutputDataReceived += (_, e) => { if (e.Data is not null) mLines.Enqueue(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) mLines.Enqueue(e.Data); };
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>The built client with <paramref name="args"/>.</summary>
    public static RunningClient Client(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(ClientProcess.ClientDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new RunningClient(info);
    }

    public Process Process { get; }

    public IEnumerable<string> Lines => mLines;

    public string Output => string.Join("\n", mLines);

    public int Count(string text) => mLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until <paramref name="text"/> has appeared in <paramref name="times"/> lines; fails when the run ends first or the time is up.</summary>
    public void WaitFor(string text, TimeSpan limit, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        while (Count(text) < times)
        {
            Assert.False(Process.HasExited, $"the run ended before '{text}' ×{times}: " + Output);
            Assert.True(clock.Elapsed < limit, $"no '{text}' ×{times} within {limit}: " + string.Join("\n", mLines.TakeLast(40)));
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits for the frames to run out; the exit code.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        Assert.True(Process.WaitForExit(limit), "the client did not finish its frames: " + string.Join("\n", mLines.TakeLast(40)));
        Process.WaitForExit();
        return Process.ExitCode;
    }

    /// <summary>F12 in the window: the client saves the frame and names the file.</summary>
    public ImageResult Screenshot()
    {
        var before = Count("Screenshot: ");
        Pointer.Press("F12");
        WaitFor("Screenshot: ", TimeSpan.FromSeconds(10), before + 1);
        var line = Lines.Where(l => l.StartsWith("Screenshot: ", StringComparison.Ordinal)).Last();
        var image = ImageResult.FromMemory(File.ReadAllBytes(line["Screenshot: ".Length..]), ColorComponents.RedGreenBlue);
        Assert.Equal((1334, 750), (image.Width, image.Height));
        return image;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.WaitForExit();
        Process.Dispose();
    }
}
