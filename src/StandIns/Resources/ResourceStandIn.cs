/*
 * Parses the command line into settings for a ResourceServer and keeps that server alive until the
 * token is cancelled. RunAsync reads every option first, so a bad argument throws before anything
 * is started. It then starts the server and waits, and leaving the method disposes it.
 */
using System.Globalization;

namespace StandIns.Resources;

/// <summary>"resources --root DIR --port N [--quiet] [--listen ADDRESS]": serves a published resource tree until stopped.</summary>
internal static class ResourceStandIn
{
    private const string Usage = "resources --root DIR --port N [--quiet] [--listen ADDRESS]";

    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        string? root = null;
        var port = 8080;
        var quiet = false;
        string? listen = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A value must follow, so a trailing "--root" falls to the default case and is
                // reported as unknown. The ++i steps past the value, which is then not read as an
                // option.
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "--port" when i + 1 < args.Length:
                    // NumberStyles.None admits digits only, so "-1" fails to parse and just the
                    // upper bound needs a test.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new ArgumentException($"--port takes a number from 0 to 65535, not '{args[i]}'.");
                    break;
                case "--quiet": quiet = true; break;
                case StandInOptions.ListenOption when i + 1 < args.Length: listen = args[++i]; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'. Usage: {Usage}");
            }
        }
        if (root is null) throw new ArgumentException("Usage: " + Usage);
        await using var server = new ResourceServer(root, StandInOptions.ParseListen(listen), port, quiet ? null : Console.WriteLine).Start();
        Console.WriteLine($"Resource server on {server.BaseAddress} serving {Path.GetFullPath(root)}");
        try
        {
            await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException)
        {
            // stopped
        }
    }
}
