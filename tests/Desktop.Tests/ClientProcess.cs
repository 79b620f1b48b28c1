/*
 * Runs the client DLL through the dotnet host to its exit within a time limit, and tells window
 * tests whether a display is named.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built client as its own process, the way a tester starts it.</summary>
internal static class ClientProcess
{
    public static string ClientDll => Path.Combine(AppContext.BaseDirectory, "Game.dll");

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(ClientDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both reads start before the wait, since a client blocked on a full pipe would never
        // exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Disposing a Process leaves it running, so it is killed here with its children.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Client did not exit within {timeout}.");
        }
        // Error text follows all standard output, whatever order they were written in.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
