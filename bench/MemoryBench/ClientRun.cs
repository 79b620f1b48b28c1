/*
 * Starts child processes with the dotnet host and returns their memory figures. The two paths
 * differ in who does the reading: the client is measured from outside while it still runs, and the
 * bare window measures itself and prints the result, which is parsed here after it has ended.
 */
using System.Diagnostics;

namespace MemoryBench;

/// <summary>One client process run to the login screen, measured a few seconds after the screen shows.</summary>
internal static class ClientRun
{
    /// <summary>
    /// Must match what the client prints; without a match AtLogin gives up after two minutes.
    /// </summary>
    private const string LoginLine = "Login: shown";

    public static Resident AtLogin(string app, string data, bool headless, TimeSpan settle)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        if (headless) info.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--frames", "100000", "--app", app, "--data", data }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var shown = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(LoginLine, StringComparison.Ordinal) == true) shown.Set();
        };
        // Standard error is redirected, so it has to be drained: a full pipe would block the
        // client.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!shown.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the client did not show the login screen within 2 minutes");
            Thread.Sleep(settle);
            return Resident.Read(process.Id);
        }
        finally
        {
            // Runs after a timeout too. Waiting for the exit keeps this client from overlapping
            // the next measured process.
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>This program again, as a bare window in a process of its own.</summary>
    public static Resident BareWindow(int frames)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MemoryBench.dll"), "--bare-window", frames.ToString() })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read to the end before waiting, since a child blocked on a full pipe would not exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Other output may come before the figures, so the last line in Resident.ToString's format
        // is taken.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("peak ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException("the bare window printed no figures: " + output);
        return Resident.Parse(line.Trim());
    }
}
