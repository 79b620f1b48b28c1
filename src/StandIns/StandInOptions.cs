using System.Globalization;
using System.Net;

namespace StandIns;

/// <summary>"--name value" options of a stand-in command; unknown names are an error with the usage text.</summary>
internal sealed class StandInOptions
{
    private readonly Dictionary<string, string> mValues = new(StringComparer.Ordinal);
    private readonly string mUsage;

    public StandInOptions(string[] args, string usage, params string[] names)
    {
        mUsage = usage;
        for (var i = 0; i < args.Length; i++)
        {
            if (!names.Contains(args[i]) || i + 1 >= args.Length) throw new ArgumentException($"Unknown or incomplete option '{args[i]}'. Usage: {usage}");
            mValues[args[i]] = args[++i];
        }
    }

    public string Text(string name, string fallback) => mValues.GetValueOrDefault(name, fallback);

    public int Port(string name, int? fallback = null)
    {
        if (!mValues.TryGetValue(name, out var text))
            return fallback ?? throw new ArgumentException($"{name} is required. Usage: {mUsage}");
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            throw new ArgumentException($"{name} takes a number from 0 to 65535, not '{text}'.");
        return port;
    }

    /// <summary>A whole number from 0 to <paramref name="max"/>, or <paramref name="fallback"/> when not given.</summary>
    public int Count(string name, int fallback, int max)
    {
        if (!mValues.TryGetValue(name, out var text)) return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count > max)
            throw new ArgumentException($"{name} takes a number from 0 to {max}, not '{text}'.");
        return count;
    }

    /// <summary>The address to listen on: "--listen ADDRESS", loopback when not given (the stand-ins serve this machine only).</summary>
    public IPAddress ListenAddress() => ParseListen(mValues.GetValueOrDefault(ListenOption));

    public const string ListenOption = "--listen";

    /// <summary>An IP address text, or loopback for none; anything else is an error.</summary>
    public static IPAddress ParseListen(string? text)
    {
        if (text is null) return IPAddress.Loopback;
        return IPAddress.TryParse(text, out var address) ? address : throw new ArgumentException($"{ListenOption} takes an IP address (such as 0.0.0.0 for every interface), not '{text}'.");
    }

    /// <summary>Runs until <paramref name="stop"/> is cancelled.</summary>
    public static async Task WaitAsync(CancellationToken stop)
    {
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
