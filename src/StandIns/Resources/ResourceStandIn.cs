using System.Globalization;
using System.Net;

namespace StandIns.Resources;

/// <summary>"resources --root DIR --port N [--quiet]": serves a published resource tree on loopback until stopped.</summary>
internal static class ResourceStandIn
{
    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        string? root = null;
        var port = 8080;
        var quiet = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "--port" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new ArgumentException($"--port takes a number from 0 to 65535, not '{args[i]}'.");
                    break;
                case "--quiet": quiet = true; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'. Usage: resources --root DIR --port N [--quiet]");
            }
        }
        if (root is null) throw new ArgumentException("Usage: resources --root DIR --port N [--quiet]");
        await using var server = new ResourceServer(root, IPAddress.Loopback, port, quiet ? null : Console.WriteLine).Start();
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
